/*
 * Checks that looks replicate, by comparing what a device's renderers show with the look that
 * should be there. Join saves a look on a new device and connects it; the host has to join first,
 * because the others connect to it. Shown reads body, garments and beard from a character, and
 * Expected builds the same tuple from the saved data, so one equality check compares the two.
 * Spawns are awaited with StepUntil before a look is read, since the lookups throw on a player
 * that has not appeared yet.
 */
using Palmgrove.Content.Characters;
using Palmgrove.Content.Scenes.Matches;
using Palmgrove.Game.Appearance;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Testing.DeviceSession;

namespace Palmgrove.Content.Tests.Scenes.Matches;

// Host, client and a device that joins later, in the walkabout with its bots: every device shows every
// player in the look its owner keeps and every bot in the look the host rolled.
public sealed class MatchLooksTests : IDisposable
{
    readonly DeviceSession devices = new(GameScenes.Build(), WalkaboutMatchScene.Name)
    {
        // The test starts the host and the clients itself.
        AfterLoad = d => { using (d.World.Enter()) { EngineObject.FindObjectOfType<JoinMatch>()!.gameObject.SetActive(false); } },
    };

    public void Dispose() => devices.Dispose();

    /// <summary>
    /// The looks differ in body or garments, so a device that dressed one player in another's look
    /// would fail the comparison.
    /// </summary>
    static readonly CustomizationData HostLook = new() { maleGender = 0, tshirtIndex = 3, hairTypeIndex = 5, skinColorIndex = 6 };
    static readonly CustomizationData ClientLook = new() { maleGender = 1, tshirtIndex = 7, jacketIndex = 2, hasBeard = true };
    static readonly CustomizationData LateLook = new() { maleGender = 1, poloIndex = 4, tshirtIndex = 0 };

    /// <summary>
    /// Saves the look before the level loads, inside the device's own world, so it is already in
    /// that device's cache when its player spawns.
    /// </summary>
    TestWorld Join(string name, CustomizationData look, bool host = false)
    {
        // The count is read before the device is added, so the first device gets seed 1, the
        // second 2 and the third 3.
        var device = devices.Add(name, seed: devices.Devices.Count + 1, beforeLoad: d =>
        {
            using (d.World.Enter())
            {
                LocalCustomizationCache.Save(look);
            }
        });
        if (host)
        {
            devices.StartHost(device, withPlayers: false);
        }
        else
        {
            devices.StartClient(device);
        }
        return device;
    }

    /// <summary>
    /// Takes at most one component per object and includes those not spawned on the network, so
    /// callers that need live ones filter on IsSpawned.
    /// </summary>
    static T[] All<T>(TestWorld d) where T : Component =>
        d.World.Objects.AllObjects.Select(o => o.GetComponent<T>()).OfType<T>().ToArray();

    /// <summary>
    /// Throws when the owner has no spawned player on this device, or more than one, so wait for
    /// the spawn before calling it.
    /// </summary>
    static PlayerCharacterSpawn PlayerOf(TestWorld d, ulong owner) => All<PlayerCharacterSpawn>(d).Single(p => p.IsSpawned && p.OwnerClientId == owner);

    /// <summary>
    /// A renderer that is missing or switched off gives null, the same value Expected uses for a
    /// garment that is not worn.
    /// </summary>
    static string? Slot0(Renderer? r) => r is not null && r.gameObject.activeSelf ? r.sharedMaterials[0]?.name : null;

    // What a device shows of one character: body, upper garments, beard.
    static (bool Male, string? Tshirt, string? Polo, string? Jacket, bool Beard) Shown(CharacterCustomization c) =>
        (c.maleCharacterRoot!.activeSelf, Slot0(c.tshirtRenderer), Slot0(c.poloRenderer), Slot0(c.jacketRenderer), c.spawnedBeard is not null && c.spawnedBeard);

    /// <summary>
    /// An index of 0 or less means the garment is not worn. ClientLook gives "T-shirt 7", "Jacket
    /// 2" and a beard; LateLook gives "Scout polo 4" and null for the T-shirt. Hair and skin colour
    /// are not part of the tuple.
    /// </summary>
    static (bool, string?, string?, string?, bool) Expected(CustomizationData look) =>
        (look.maleGender == 1, look.tshirtIndex > 0 ? $"T-shirt {look.tshirtIndex}" : null, look.poloIndex > 0 ? $"Scout polo {look.poloIndex}" : null,
            look.jacketIndex > 0 ? $"Jacket {look.jacketIndex}" : null, look.hasBeard);

    [Fact]
    public void EveryDeviceShowsEveryPlayersLookAndTheBotsLooksTheHostRolledALateJoinerIncluded()
    {
        var host = Join("host", HostLook, host: true);
        var client = Join("client", ClientLook);
        // Three or more bots are awaited so that the last check, that their looks are not all the
        // same, has several to compare.
        devices.StepUntil(() => All<BotCustomization>(host).Count(b => b.IsSpawned) >= 3 && All<PlayerCharacterSpawn>(client).Count(p => p.IsSpawned) == 2,
            "the client sees both players and the host has filled bots");
        // The wait above counts spawned objects, not dressed ones; these frames leave time for the
        // looks to arrive and be put on.
        devices.Step(30);
        var late = Join("late", LateLook);
        devices.StepUntil(() => All<PlayerCharacterSpawn>(late).Count(p => p.IsSpawned) == 3, "the late device sees all three players");
        devices.Step(30);

        // Client ids are known only once a device has connected, so the table is built after all
        // three have joined.
        var looks = new Dictionary<ulong, CustomizationData>
        {
            [Net(host).LocalClientId] = HostLook,
            [Net(client).LocalClientId] = ClientLook,
            [Net(late).LocalClientId] = LateLook,
        };
        // A network object has the same id on every device, which lets each copy of a bot be
        // matched with the host's.
        var hostBots = All<BotCustomization>(host).Where(b => b.IsSpawned).ToDictionary(b => b.NetworkObjectId);
        Assert.NotEmpty(hostBots);
        foreach (var device in new[] { host, client, late })
        {
            foreach (var (owner, look) in looks)
            {
                var player = PlayerOf(device, owner);
                Assert.Equal(Expected(look), Shown(player.character!));
            }
            var bots = All<BotCustomization>(device).Where(b => b.IsSpawned).ToList();
            // Equal counts rule out a missing bot; an extra or unknown one would fail here or at
            // the lookup by id below.
            Assert.Equal(hostBots.Count, bots.Count);
            foreach (var bot in bots)
            {
                var rolled = hostBots[bot.NetworkObjectId];
                // Two empty values would also compare equal, so the text must first be shown to
                // have arrived.
                Assert.False(bot.customizationJson.Value.IsEmpty);
                Assert.Equal(rolled.customizationJson.Value, bot.customizationJson.Value);
                Assert.Equal(Shown(rolled.character!), Shown(bot.character!));
                // Skin is compared by material name here because Shown leaves it out.
                Assert.Equal(rolled.character!.skinRenderers[0]!.sharedMaterial!.name, bot.character!.skinRenderers[0]!.sharedMaterial!.name);
            }
        }
        // The late device got the looks from the replicated values alone: its players are dressed, no call came before it joined.
        Assert.DoesNotContain(late.Logs.Entries, e => e.Level >= Palmgrove.Platform.Diagnostics.LogLevel.Error);
        // The bots do not all look alike: the host rolled each from the World's random source.
        Assert.True(hostBots.Values.Select(b => b.customizationJson.Value.Value).Distinct().Count() > 1);
    }

    [Fact]
    public void ALookTooLargeForTheReplicatedTextIsRefusedWholeByTheHostAndEachPlayerOwnsItsScarf()
    {
        var host = Join("host", HostLook, host: true);
        var client = Join("client", ClientLook);
        var hostId = Net(host).LocalClientId;
        devices.StepUntil(() => All<PlayerCharacterSpawn>(client).Count(p => p.IsSpawned) == 2 && !PlayerOf(client, hostId).customizationJson.Value.IsEmpty,
            "the client holds the host's look");
        var held = PlayerOf(host, hostId).customizationJson.Value;

        // One byte more than the replicated text holds: cut, it would be broken JSON.
        var look = new CustomizationData { maleGender = 1, tshirtIndex = 5, playerName = "" }.ToCompactJson();
        // Each x adds one byte, so filling the empty name with MaxBytes + 1 minus the current
        // length brings the text to exactly MaxBytes + 1. This relies on the JSON containing an
        // empty playerName and only single-byte characters; the next assertion fails if either
        // stops being true.
        var huge = look.Replace("\"playerName\":\"\"", "\"playerName\":\"" + new string('x', LookText.MaxBytes + 1 - look.Length) + "\"", StringComparison.Ordinal);
        Assert.Equal(LookText.MaxBytes + 1, System.Text.Encoding.UTF8.GetByteCount(huge));
        DeviceSession.As(host, () => PlayerOf(host, hostId).SubmitCustomizationServerRpc(huge));
        devices.Step(30);

        // A refusal keeps the earlier look entirely and logs one warning. The client is checked as
        // well, after 30 frames in which a wrongly accepted look could have reached it.
        Assert.Equal(held, PlayerOf(host, hostId).customizationJson.Value);
        Assert.Single(host.Logs.Warnings, w => w.Message.Contains("was refused", StringComparison.Ordinal));
        foreach (var device in new[] { host, client })
        {
            Assert.Equal(held, PlayerOf(device, hostId).customizationJson.Value);
            Assert.Equal(Expected(HostLook), Shown(PlayerOf(device, hostId).character!));
            var scarves = All<PlayerCharacterSpawn>(device).Select(p => p.scarfMaterialInstance).ToList();
            Assert.All(scarves, Assert.NotNull);
            // Distinct compares material instances, so two players sharing one scarf material
            // would leave fewer distinct entries than players.
            Assert.Equal(scarves.Count, scarves.Distinct().Count());
        }
    }
}
