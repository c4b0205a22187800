using Palmgrove.Game.Appearance;
using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Matches;

/// <summary>
/// Dresses a match player's character in its owner's look on every device. The owner sends its device copy
/// once per spawn; the host keeps the text in a replicated value (so a device that joins later dresses the
/// character at once) and passes it on to every client. Until the look arrives the character shows the body
/// of the viewing device's own player.
/// </summary>
public sealed partial class PlayerCharacterSpawn : NetworkBehaviour
{
    /// <summary>The transform that carries the overall body scale.</summary>
    public Transform? altura;

    /// <summary>The character's two bodies with their lists, bones and meshes.</summary>
    [SceneRequired]
    public CharacterCustomization? character;

    /// <summary>The meshes of the character's scarf (both bodies).</summary>
    public List<Renderer?> scarfRenderers = new();

    /// <summary>This character's own copy of the scarf material: a club picture changes this scarf only.</summary>
    public Material? scarfMaterialInstance;

    public readonly NetworkVariable<FixedString4096Bytes> customizationJson = new();

    public bool maleGender = true;
    public bool bonesReady;

    bool subscribed;

    protected override void OnRegisterNetworkMembers()
    {
        RegisterVariable("customizationJson", customizationJson);
        RegisterServerRpc<string>(nameof(SubmitCustomizationServerRpc), (json, p) => SubmitCustomizationServerRpc(json, p));
        RegisterClientRpc<string>(nameof(ApplyCustomizationClientRpc), (json, p) => ApplyCustomizationClientRpc(json, p));
    }

    public override void OnNetworkSpawn()
    {
        if (!IsClient)
        {
            return;
        }
        CopyScarfMaterial();
        customizationJson.OnValueChanged += OnCustomizationChanged;
        subscribed = true;
        SetupClient().Forget();
        if (IsOwner)
        {
            SendCustomizationMinimal();
        }
    }

    public override void OnNetworkDespawn()
    {
        if (subscribed)
        {
            customizationJson.OnValueChanged -= OnCustomizationChanged;
            subscribed = false;
        }
    }

    /// <summary>Owner to host: the owner's look as compact JSON. A text larger than the replicated value holds is refused whole.</summary>
    public void SubmitCustomizationServerRpc(string json, ServerRpcParams rpcParams = default)
    {
        if (!ServerRpcStart(nameof(SubmitCustomizationServerRpc), json, ref rpcParams))
        {
            return;
        }
        // A cut text would be broken JSON, or worse a different look: one that doesn't fit goes nowhere.
        if (!LookText.Fits(json))
        {
            Debug.LogWarning($"{name}: a look of more than {LookText.MaxBytes} bytes from client {rpcParams.Receive.SenderClientId} was refused.");
            return;
        }
        customizationJson.Value = new FixedString4096Bytes(json);
        ApplyCustomizationClientRpc(json);
    }

    /// <summary>Host to every client: the look just accepted, to be put on this character.</summary>
    public void ApplyCustomizationClientRpc(string json, ClientRpcParams rpcParams = default)
    {
        if (!ClientRpcStart(nameof(ApplyCustomizationClientRpc), json, ref rpcParams))
        {
            return;
        }
        ApplyCustomizationWhenReady(LookText.Read<CustomizationData>(json, name)).Forget();
    }

    void OnCustomizationChanged(FixedString4096Bytes previous, FixedString4096Bytes current)
    {
        if (!current.IsEmpty)
        {
            ApplyCustomizationWhenReady(LookText.Read<CustomizationData>(current.Value, name)).Forget();
        }
    }

    async Task SetupClient()
    {
        FetchGenderAndActivateRoot();
        if (!customizationJson.Value.IsEmpty)
        {
            await ApplyCustomizationWhenReady(LookText.Read<CustomizationData>(customizationJson.Value.Value, name));
        }
    }

    void SendCustomizationMinimal()
    {
        var copy = LocalCustomizationCache.Load();
        if (copy is null)
        {
            Debug.LogWarning("No player customization data en cache local.");
            return;
        }
        SubmitCustomizationServerRpc(copy.ToCompactJson());
    }

    // A provisional body until the character's own look comes: the viewing device's own player's.
    void FetchGenderAndActivateRoot()
    {
        var copy = LocalCustomizationCache.Load();
        if (copy is null)
        {
            Debug.LogWarning("No se encontró personalización en cache local.");
        }
        maleGender = copy is null || copy.maleGender == 1;
        ChooseBody();
        bonesReady = true;
    }

    async Task ApplyCustomizationWhenReady(CustomizationData? record)
    {
        while (!bonesReady && this)
        {
            await Task.Yield();
        }
        if (this)
        {
            await ApplyCustomization(record);
        }
    }

    void ChooseBody()
    {
        if (character is null || !character)
        {
            return;
        }
        character.maleGender = maleGender;
        character.ActivateRoot();
    }

    void CopyScarfMaterial()
    {
        if (scarfRenderers is not [{ } first, ..] || !first || first.sharedMaterial is not { } source)
        {
            return;
        }
        scarfMaterialInstance = new Material(source);
        foreach (var r in scarfRenderers)
        {
            if (r is not null && r)
            {
                r.sharedMaterial = scarfMaterialInstance;
            }
        }
    }
}
