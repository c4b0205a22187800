using System.Globalization;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Matches;

/// <summary>
/// The floating tag over a racer or bot: its display name and, for players, the club-scarf badge. The host
/// writes both values (a bot's name itself, a player's from the owner's two calls), so every device, late
/// joiners included, shows the same tag.
/// </summary>
public sealed class NetworkNametag : NetworkBehaviour
{
    /// <summary>Device preference: 0 (or absent) until this device's player has finished a first race.</summary>
    public const string FirstRacePref = "Tilbo";

    [SceneRequired]
    public Text? playerNameText;

    [SceneRequired]
    public Image? scarfImage;

    /// <summary>Set on bot templates: the host names the bot and nobody may submit a name or badge for it.</summary>
    public bool bot;

    public Transform? followTarget;

    /// <summary>World units above <see cref="followTarget"/>.</summary>
    public float height;

    /// <summary>Host only: this bot's running number on this device.</summary>
    public int botIndex;

    public readonly NetworkVariable<FixedString32Bytes> networkPlayerName = new();

    public readonly NetworkVariable<FixedString512Bytes> networkScarfUrl = new();

    // The texture this tag downloaded and shows; the template's own badge is never released.
    Texture2D? downloadedScarf;
    // Only the newest address may set the badge, whatever order the downloads end in.
    int scarfRequest;
    bool subscribed;

    sealed class BotTagCount
    {
        public int Value;
    }

    /// <summary>Host: bot tags spawned on this device in this run of the game; never reset between matches.</summary>
    public static int botCount
    {
        get => WorldState.Of<BotTagCount>().Value;
        private set => WorldState.Of<BotTagCount>().Value = value;
    }

    /// <summary>Raised on every device with a player's (never a bot's) new name, after the tag shows it.</summary>
    public event Action<string>? OnNameChanged;

    /// <summary>The replicated name as text; empty until the host has it.</summary>
    public string GetPlayerName() => networkPlayerName.Value.Value;

    protected override void OnRegisterNetworkMembers()
    {
        RegisterVariable("networkPlayerName", networkPlayerName);
        RegisterVariable("networkScarfUrl", networkScarfUrl);
        RegisterServerRpc<FixedString32Bytes>(nameof(SubmitPlayerNameServerRpc), (name, p) => SubmitPlayerNameServerRpc(name, p));
        RegisterServerRpc<FixedString512Bytes>(nameof(SubmitScarfUrlServerRpc), (url, p) => SubmitScarfUrlServerRpc(url, p));
    }

    public override void OnNetworkSpawn()
    {
        if (bot)
        {
            if (IsServer)
            {
                botIndex = botCount;
                botCount = botIndex + 1;
                var firstRace = PlayerPrefs.GetInt(FirstRacePref, 0) == 0;
                networkPlayerName.Value = new FixedString32Bytes(firstRace ? BotNameProvider.GetFirstTimeNameByIndex(botIndex) : BotNameProvider.GetRandomName());
            }
            ShowName(GetPlayerName());
            networkPlayerName.OnValueChanged += OnBotNameChanged;
        }
        if (IsClient)
        {
            networkPlayerName.OnValueChanged += OnPlayerNameChanged;
            networkScarfUrl.OnValueChanged += OnScarfUrlChanged;
            subscribed = true;
            ShowName(GetPlayerName());
            // A late joiner gets the address with the object; an empty one leaves the template's badge.
            if (!networkScarfUrl.Value.IsEmpty)
            {
                DownloadAndSetScarfTexture(networkScarfUrl.Value.Value).Forget();
            }
        }
        if (IsOwner)
        {
            FetchAndSendDataToServer().Forget();
        }
    }

    public override void OnNetworkDespawn()
    {
        // A bot's handlers go too, so an object spawned again doesn't answer each change twice.
        networkPlayerName.OnValueChanged -= OnBotNameChanged;
        if (subscribed)
        {
            networkPlayerName.OnValueChanged -= OnPlayerNameChanged;
            networkScarfUrl.OnValueChanged -= OnScarfUrlChanged;
            subscribed = false;
        }
    }

    protected override void LateUpdate()
    {
        if (followTarget)
        {
            transform.position = followTarget!.position + new Vector3(0, height, 0);
        }
    }

    protected override void OnDestroy()
    {
        scarfRequest++;
        if (downloadedScarf)
        {
            Destroy(downloadedScarf);
            downloadedScarf = null;
        }
    }

    /// <summary>Owner to host: the player's display name. Refused for bots, whose names the host gives.</summary>
    public void SubmitPlayerNameServerRpc(FixedString32Bytes name, ServerRpcParams rpcParams = default)
    {
        if (!ServerRpcStart(nameof(SubmitPlayerNameServerRpc), name, ref rpcParams) || bot)
        {
            return;
        }
        // Whatever a peer sends is shown on every device: no control characters get that far.
        networkPlayerName.Value = new FixedString32Bytes(WithoutControlCharacters(name.Value));
    }

    /// <summary>Owner to host: the download address of the player's club scarf. Refused for bots.</summary>
    public void SubmitScarfUrlServerRpc(FixedString512Bytes url, ServerRpcParams rpcParams = default)
    {
        if (!ServerRpcStart(nameof(SubmitScarfUrlServerRpc), url, ref rpcParams) || bot)
        {
            return;
        }
        networkScarfUrl.Value = new FixedString512Bytes(WithoutControlCharacters(url.Value));
    }

    /// <summary>Owner: reads the player's name and club once and hands them to the host.</summary>
    async Task FetchAndSendDataToServer()
    {
        // Signed out (a local race off the cloud) there is no document to read: the name stays empty.
        if (bot || FirestorePlayerData.userId is null)
        {
            return;
        }
        var data = await FirestorePlayerData.GetPlayerDataOnce();
        if (data is null || !this)
        {
            return;
        }
        if (data.TryGetValue("playerName", out var playerName) && IsSpawned)
        {
            SubmitPlayerNameServerRpc(new FixedString32Bytes(TextOf(playerName)));
        }
        if (data.TryGetValue("playerClub", out var club))
        {
            await FetchAndSubmitScarfUrl(TextOf(club));
        }
    }

    async Task FetchAndSubmitScarfUrl(string club)
    {
        if (bot || club.Length == 0)
        {
            return;
        }
        try
        {
            var snapshot = await CloudServices.Current.Database.Collection("clubs").Document(club).GetSnapshotAsync();
            if (snapshot.Exists && snapshot.TryGetValue<string>("scarfImageUrl", out var url) && this && IsSpawned)
            {
                SubmitScarfUrlServerRpc(new FixedString512Bytes(url));
            }
        }
        catch (Exception ex)
        {
            Debug.LogError("Error fetching scarf data: " + CloudErrors.Describe(ex));
        }
    }

    void OnBotNameChanged(FixedString32Bytes previous, FixedString32Bytes current) => ShowName(current.Value);

    void OnPlayerNameChanged(FixedString32Bytes previous, FixedString32Bytes current)
    {
        if (bot)
        {
            return;
        }
        ShowName(current.Value);
        OnNameChanged?.Invoke(current.Value);
    }

    void OnScarfUrlChanged(FixedString512Bytes previous, FixedString512Bytes current)
    {
        if (bot)
        {
            return;
        }
        if (current.IsEmpty)
        {
            ClearBadge();
            return;
        }
        DownloadAndSetScarfTexture(current.Value).Forget();
    }

    void ClearBadge()
    {
        scarfRequest++;
        if (scarfImage)
        {
            scarfImage!.sprite = null;
        }
        if (downloadedScarf)
        {
            Destroy(downloadedScarf);
        }
        downloadedScarf = null;
    }

    async Task DownloadAndSetScarfTexture(string url)
    {
        if (bot)
        {
            return;
        }
        var request = ++scarfRequest;
        var texture = await PictureDownloader.Current.DownloadAsync(url);
        if (request != scarfRequest || !this)
        {
            // A newer address (or the tag's end) got in first: this picture is shown nowhere.
            if (texture)
            {
                Destroy(texture);
            }
            return;
        }
        if (texture is null)
        {
            // The downloader's line above says why; the badge stays as it was.
            Debug.LogError("Failed to download scarf image: no picture could be made from the club's address.");
            return;
        }
        if (scarfImage)
        {
            scarfImage!.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        }
        if (downloadedScarf && !ReferenceEquals(downloadedScarf, texture))
        {
            Destroy(downloadedScarf);
        }
        downloadedScarf = texture;
    }

    void ShowName(string name)
    {
        if (playerNameText)
        {
            playerNameText!.text = name;
        }
    }

    static string TextOf(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    static string WithoutControlCharacters(string text) =>
        text.Any(char.IsControl) ? string.Concat(text.Where(c => !char.IsControl(c))) : text;
}
