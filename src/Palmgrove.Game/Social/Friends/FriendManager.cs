using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social.Friends;

/// <summary>
/// The friend list, three friends a page: each friend a character in the friend's look (in one of the three
/// model places) and a card with name and level (in the matching card place), page buttons, add-friend objects in
/// the empty places of the last page and a panel for no friends. Every load carries a number and gives way to a
/// newer one, so a refresh during a load can't list a friend twice.
/// </summary>
public sealed partial class FriendManager : MonoBehaviour
{
    public const int itemsPerPage = 3;

    public GameObjectTemplate? amigoUIPrefab;
    public GameObjectTemplate? amigoModeloBoyPrefab;
    public GameObjectTemplate? amigoModeloGirlPrefab;
    public Transform?[] uiSlots = new Transform?[itemsPerPage];
    public Transform?[] modeloSlots = new Transform?[itemsPerPage];
    public Button? botonSiguiente;
    public Button? botonAnterior;
    public GameObject?[] botonesAñadirAmigo = new GameObject?[itemsPerPage];
    public GameObject? panelSinAmigos;

    public List<GameObject> modelosInstanciados = new();
    public List<GameObject> uisInstanciadas = new();
    public int currentPage;

    int generation;

    /// <summary>The latest load; completes when it has shown its first page (or gave way, or found nothing).</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;

    /// <summary>The friends' user ids in list order, as the latest load made them.</summary>
    public List<string> FriendIds { get; } = new();

    protected override void Start()
    {
        botonSiguiente?.onClick.AddListener(PaginaSiguiente);
        botonAnterior?.onClick.AddListener(PaginaAnterior);
        // Opened before the start-up has signed anyone in, the list loads once someone is.
        if (FirestorePlayerData.userId is null)
        {
            FirebaseInitializer.OnUserSignedIn += OnSignedIn;
            return;
        }
        InicializarAmigos().Forget();
    }

    void OnSignedIn()
    {
        FirebaseInitializer.OnUserSignedIn -= OnSignedIn;
        InicializarAmigos().Forget();
    }

    protected override void OnDestroy() => FirebaseInitializer.OnUserSignedIn -= OnSignedIn;

    /// <summary>Empties the places and loads.</summary>
    public Task InicializarAmigos()
    {
        foreach (var place in modeloSlots.Concat(uiSlots))
        {
            if (place.IsAlive())
            {
                for (var i = place.childCount - 1; i >= 0; i--)
                {
                    Destroy(place.GetChild(i).gameObject);
                }
            }
        }
        Forget();
        return Loading = CargarAmigosDesdeFirestore();
    }

    /// <summary>Destroys the friends made and loads again (after an acceptance).</summary>
    public Task RefrescarAmigos()
    {
        foreach (var made in modelosInstanciados.Concat(uisInstanciadas))
        {
            if (made.IsAlive())
            {
                Destroy(made);
            }
        }
        Forget();
        return Loading = CargarAmigosDesdeFirestore();
    }

    void Forget()
    {
        modelosInstanciados.Clear();
        uisInstanciadas.Clear();
        FriendIds.Clear();
    }

    bool Current(int load) => load == generation && this.IsAlive();

    /// <summary>Reads the friend list and each friend's document, one after the other, then shows the first page.</summary>
    public async Task CargarAmigosDesdeFirestore()
    {
        var load = ++generation;
        var me = FirestorePlayerData.userId;
        if (me is null)
        {
            Debug.LogError("Usuario no autenticado.");
            return;
        }
        var players = FirestorePlayerData.db.Collection("players");
        QuerySnapshot friends;
        try
        {
            friends = await players.Document(me).Collection("friends").GetSnapshotAsync();
        }
        catch (Exception ex)
        {
            Debug.LogError("Error cargando la lista de amigos: " + CloudErrors.Describe(ex));
            return;
        }
        if (!Current(load))
        {
            return;
        }
        if (friends.Count == 0)
        {
            Debug.Log("No hay amigos en la subcolección.");
            panelSinAmigos?.SetActive(true);
            return;
        }
        foreach (var entry in friends)
        {
            DocumentSnapshot friend;
            try
            {
                friend = await players.Document(entry.Id).GetSnapshotAsync();
            }
            catch (Exception ex)
            {
                // One friend that can't be read is left out; the others are still listed.
                Debug.LogWarning("No se pudo leer el documento del amigo " + entry.Id + ": " + CloudErrors.Describe(ex));
                continue;
            }
            if (!Current(load))
            {
                return;
            }
            if (!friend.Exists)
            {
                Debug.LogWarning("No se encontró el documento del amigo " + entry.Id);
                continue;
            }
            Add(entry.Id, OtherPlayer.Read(friend.ToDictionary()));
        }
        MostrarPagina(0);
    }

    void Add(string id, OtherPlayer friend)
    {
        var template = friend.Male ? amigoModeloBoyPrefab : amigoModeloGirlPrefab;
        if (template is null || amigoUIPrefab is null)
        {
            return;
        }
        var model = Instantiate(template);
        model.SetActive(false);
        if (model.GetComponent<FriendCustomization>() is { } preview)
        {
            preview.playerUID = id;
        }
        var card = Instantiate(amigoUIPrefab);
        card.SetActive(false);
        SetChildText(card, "Text playerName", friend.Name);
        SetChildText(card, "Text playerLevel", "#" + friend.Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        modelosInstanciados.Add(model);
        uisInstanciadas.Add(card);
        FriendIds.Add(id);
    }

    static void SetChildText(GameObject root, string name, string value)
    {
        foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (text.gameObject.name == name)
            {
                text.text = value;
            }
        }
    }
}
