using System.Numerics;
using Palmgrove.Game.Appearance;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Characters;

/// <summary>
/// The dressed characters of a match: the quad's seated driver and the walking player, with both bodies and
/// the look component a player (<see cref="PlayerCharacterSpawn"/>) or a bot (<see cref="BotCustomization"/>)
/// wears. One wardrobe serves every character of a World.
/// </summary>
public static class MatchCharacter
{
    // The driver clip lowers the hips by 0.5: the body root sits this far below the seat's top.
    const float SeatDrop = 0.45f;

    /// <summary>The wardrobe the match characters of the current World are dressed from.</summary>
    public static CharacterWardrobe Wardrobe
    {
        get
        {
            if (WorldState.Get<CharacterWardrobe>() is { } wardrobe)
            {
                return wardrobe;
            }
            wardrobe = CharacterWardrobe.Create();
            WorldState.Set(wardrobe);
            return wardrobe;
        }
    }

    /// <summary>A seated driver on <paramref name="quad"/> with its hands on the two grips; its object "Character" holds the bodies "BOY" and "GIRL".</summary>
    public static GameObject Driver(GameObject root, Transform quad, Vector3 seatTop, Transform leftGrip, Transform rightGrip, bool bot)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rig = CharacterModel.Build(quad, Wardrobe, CharacterAnimations.Driver());
        rig.transform.localPosition = seatTop - new Vector3(0, SeatDrop, 0);
        foreach (var body in Bodies(rig))
        {
            var ik = body.AddComponent<HandsOnWheelIK>();
            ik.leftHandTarget = leftGrip;
            ik.rightHandTarget = rightGrip;
        }
        Dress(root, rig, bot);
        return rig.gameObject;
    }

    /// <summary>
    /// A walking character standing <paramref name="feet"/> below the object's origin. With
    /// <paramref name="followSpeed"/> its walk and run follow how fast it moves; without, whoever drives it
    /// writes its animator (a third-person character does).
    /// </summary>
    public static GameObject Walker(GameObject root, float feet, bool bot, bool followSpeed = true)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rig = CharacterModel.Build(root.transform, Wardrobe);
        rig.transform.localPosition = new Vector3(0, -feet, 0);
        if (followSpeed)
        {
            foreach (var body in Bodies(rig))
            {
                body.AddComponent<WalkAnimation>();
            }
        }
        Dress(root, rig, bot);
        return rig.gameObject;
    }

    /// <summary>The bodies of a character made by <see cref="Walker"/> (male, female).</summary>
    public static IEnumerable<GameObject> Bodies(GameObject character) =>
        character.GetComponent<CharacterCustomization>() is { } rig ? Bodies(rig) : [];

    static IEnumerable<GameObject> Bodies(CharacterCustomization rig) =>
        new[] { rig.maleCharacterRoot, rig.femaleCharacterRoot }.OfType<GameObject>();

    static void Dress(GameObject root, CharacterCustomization rig, bool bot)
    {
        var scarves = Bodies(rig).Select(b => (Renderer?)CharacterCustomization.FindSkinnedMeshRenderer(b.transform, "scarf")).ToList();
        if (bot)
        {
            var look = root.AddComponent<BotCustomization>();
            look.character = rig;
            look.scarfRenderers = scarves;
            return;
        }
        var player = root.AddComponent<PlayerCharacterSpawn>();
        player.character = rig;
        player.altura = rig.transform;
        player.scarfRenderers = scarves;
    }
}
