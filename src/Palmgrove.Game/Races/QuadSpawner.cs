using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Races;

/// <summary>
/// Which of the three quad models a racer rides: the player's quad in use from the player document, a random
/// one for a bot. The host holds the choice in replicated values, so every device, late joiners included,
/// shows the same model. A player without a quad in use is given the classic one in a single transaction.
/// </summary>
public sealed class QuadSpawner : NetworkBehaviour
{
    public const string ClassicId = "quad_clasico";
    public const string FrontierlessId = "quad_frontierless";

    /// <summary>The third model with a material picked by index: what bots ride.</summary>
    public const string Model2Id = "model2";

    const float ClassicShare = 0.4f;
    const float FrontierlessFrom = 0.95f;

    [SceneRequired]
    public GameObject? quadClasico;
    public GameObject? model2;
    [SceneRequired]
    public GameObject? quadFrontierless;

    /// <summary>The third model's looks; each material is named after the quad id that wears it.</summary>
    public Material?[] model2Materials = [];

    public bool bot;

    public readonly NetworkVariable<FixedString128Bytes> currentQuadId = new();

    public readonly NetworkVariable<int> model2MaterialIndex = new(-1);

    public CloudDatabase? db;

    public string playerDocId = "";

    protected override void OnRegisterNetworkMembers()
    {
        RegisterVariable("currentQuadId", currentQuadId);
        RegisterVariable("model2MaterialIndex", model2MaterialIndex);
        RegisterServerRpc<FixedString128Bytes>(nameof(SubmitQuadServerRpc), (quadId, p) => SubmitQuadServerRpc(quadId, p));
    }

    public override void OnNetworkSpawn()
    {
        currentQuadId.OnValueChanged += OnQuadIdChanged;
        model2MaterialIndex.OnValueChanged += OnMaterialIndexChanged;
        if (IsServer && bot)
        {
            AssignRandomBotQuad();
        }
        if (IsClient)
        {
            ActivateQuadModel(currentQuadId.Value.Value);
            ApplyMaterialIndex(model2MaterialIndex.Value);
        }
    }

    protected override void Start()
    {
        if (bot || !IsOwner)
        {
            return;
        }
        var services = CloudServices.Current;
        db = services.Database;
        if (services.Auth.CurrentUser is not { } user)
        {
            Debug.LogError("User not signed in.");
            return;
        }
        playerDocId = user.UserId;
        LoadCurrentQuad().Forget();
    }

    protected override void OnDestroy()
    {
        currentQuadId.OnValueChanged -= OnQuadIdChanged;
        model2MaterialIndex.OnValueChanged -= OnMaterialIndexChanged;
    }

    /// <summary>Owner to host: the quad this racer rides.</summary>
    public void SubmitQuadServerRpc(FixedString128Bytes quadId, ServerRpcParams rpcParams = default)
    {
        if (!ServerRpcStart(nameof(SubmitQuadServerRpc), quadId, ref rpcParams))
        {
            return;
        }
        currentQuadId.Value = quadId;
    }

    /// <summary>Owner: reads the quad in use; a player without one gets the classic quad first.</summary>
    async Task LoadCurrentQuad()
    {
        var database = db ?? CloudServices.Current.Database;
        var doc = database.Collection("players").Document(playerDocId);
        DocumentSnapshot snapshot;
        try
        {
            snapshot = await doc.GetSnapshotAsync();
        }
        catch (Exception ex)
        {
            Debug.LogError("Failed to load player quad: " + CloudErrors.Describe(ex));
            return;
        }
        if (!snapshot.Exists)
        {
            Debug.LogError("Failed to load player quad: ");
            return;
        }
        if (snapshot.TryGetValue<string>("currentQuad", out var inUse) && inUse.Length > 0)
        {
            Publish(inUse);
            return;
        }
        // The owner sees the classic quad at once; the others see it once the document says so.
        ActivateQuadModel(ClassicId);
        try
        {
            await SetDefaultQuad(database, doc);
        }
        catch (Exception ex)
        {
            Debug.LogError("Failed to set default quad_clasico in Firestore: " + CloudErrors.Describe(ex));
            return;
        }
        if (this)
        {
            Publish(ClassicId);
        }
    }

    /// <summary>
    /// One transaction on the player document: the classic quad becomes the quad in use and joins the owned
    /// list unless it is there already; every other field stays as it is.
    /// </summary>
    public static Task SetDefaultQuad(CloudDatabase database, DocumentReference playerDoc) =>
        database.RunTransactionAsync(async transaction =>
        {
            var snapshot = await transaction.GetSnapshotAsync(playerDoc);
            var owned = snapshot.Exists && snapshot.TryGetValue<List<string>>("quads", out var quads) ? quads : new List<string>();
            if (!owned.Contains(ClassicId))
            {
                owned.Add(ClassicId);
            }
            transaction.Set(playerDoc, new Dictionary<string, object?> { ["currentQuad"] = ClassicId, ["quads"] = owned }, SetOptions.MergeAll);
        });

    void Publish(string quadId)
    {
        if (!IsSpawned)
        {
            return;
        }
        if (IsServer)
        {
            currentQuadId.Value = new FixedString128Bytes(quadId);
        }
        else
        {
            SubmitQuadServerRpc(new FixedString128Bytes(quadId));
        }
    }

    /// <summary>Host, bots only: the classic quad 40 % of the time, the third model 55 %, the frontierless 5 %.</summary>
    public void AssignRandomBotQuad()
    {
        var id = BotQuadFor(Random.value);
        currentQuadId.Value = new FixedString128Bytes(id);
        model2MaterialIndex.Value = id == Model2Id && model2Materials.Length > 0 ? Random.Range(0, model2Materials.Length) : -1;
    }

    /// <summary>The bot's quad for a draw <paramref name="r"/> in [0, 1).</summary>
    public static string BotQuadFor(float r) => r < ClassicShare ? ClassicId : r < FrontierlessFrom ? Model2Id : FrontierlessId;

    public void ActivateQuadModel(string quadId)
    {
        DeactivateAllQuads();
        switch (quadId)
        {
            case ClassicId:
                quadClasico?.SetActive(true);
                return;
            case FrontierlessId:
                quadFrontierless?.SetActive(true);
                return;
        }
        Material? material = null;
        if (quadId.Length > 0)
        {
            foreach (var candidate in model2Materials)
            {
                if (candidate && candidate!.name == quadId)
                {
                    material = candidate;
                    break;
                }
            }
        }
        // An empty id only means the racer's choice hasn't arrived yet: nothing is missing.
        if (material is null && quadId.Length > 0)
        {
            Debug.LogWarning("Material for model2 quadId '" + quadId + "' not found.");
        }
        ActivateQuad(model2, material);
    }

    public void ActivateQuad(GameObject? model, Material? material)
    {
        if (!model)
        {
            return;
        }
        model!.SetActive(true);
        if (material is not null && model.GetComponentInChildren<Renderer>(true) is { } renderer)
        {
            renderer.sharedMaterial = material;
        }
    }

    public void DeactivateAllQuads()
    {
        foreach (var model in new[] { quadClasico, model2, quadFrontierless })
        {
            if (model)
            {
                model!.SetActive(false);
            }
        }
    }

    void OnQuadIdChanged(FixedString128Bytes previous, FixedString128Bytes current) => ActivateQuadModel(current.Value);

    void OnMaterialIndexChanged(int previous, int current) => ApplyMaterialIndex(current);

    void ApplyMaterialIndex(int index)
    {
        if (currentQuadId.Value.Value != Model2Id)
        {
            return;
        }
        ActivateQuad(model2, index >= 0 && index < model2Materials.Length ? model2Materials[index] : null);
    }
}
