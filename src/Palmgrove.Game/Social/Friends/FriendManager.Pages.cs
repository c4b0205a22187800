/*
 * Shows one page of the loaded friends and sets the paging buttons. The loader asks for page 0 and
 * the button handlers for a neighbouring page; MostrarPagina first hides everything, then places
 * what belongs to that page. Models and cards are added in pairs, so one index serves both lists.
 */
namespace Palmgrove.Game.Social.Friends;

// The pages: three places, each a model and a card; the places past the last friend offer adding one.
public sealed partial class FriendManager
{
    /// <summary>Number of friends listed.</summary>
    public int FriendCount => modelosInstanciados.Count;

    public void MostrarPagina(int page)
    {
        currentPage = page;
        foreach (var made in modelosInstanciados.Concat(uisInstanciadas))
        {
            made.SetActive(false);
        }
        foreach (var add in botonesAñadirAmigo)
        {
            add?.SetActive(false);
        }
        panelSinAmigos?.SetActive(false);
        for (var k = 0; k < itemsPerPage; k++)
        {
            // With 7 friends, page 2 places index 6 at k = 0, then stops at index 7 and shows add
            // objects 1 and 2.
            var index = page * itemsPerPage + k;
            if (index >= FriendCount)
            {
                // The page has no friend at all, as when none of the listed friends could be
                // loaded.
                if (k == 0)
                {
                    panelSinAmigos?.SetActive(true);
                }
                else
                {
                    for (var rest = k; rest < itemsPerPage && rest < botonesAñadirAmigo.Length; rest++)
                    {
                        botonesAñadirAmigo[rest]?.SetActive(true);
                    }
                }
                break;
            }
            Place(modelosInstanciados[index], k < modeloSlots.Length ? modeloSlots[k] : null);
            Place(uisInstanciadas[index], k < uiSlots.Length ? uiSlots[k] : null);
        }
        if (botonAnterior is not null)
        {
            botonAnterior.interactable = currentPage > 0;
        }
        if (botonSiguiente is not null)
        {
            botonSiguiente.interactable = HasNextPage;
        }
    }

    /// <summary>
    /// With 6 friends, page 1 gives 3 + 3 &lt; 6, which is false, so a full last page has no
    /// successor.
    /// </summary>
    bool HasNextPage => currentPage * itemsPerPage + itemsPerPage < FriendCount;

    public void PaginaSiguiente()
    {
        if (HasNextPage)
        {
            MostrarPagina(currentPage + 1);
        }
    }

    public void PaginaAnterior()
    {
        if (currentPage > 0)
        {
            MostrarPagina(currentPage - 1);
        }
    }

    static void Place(GameObject made, Transform? place)
    {
        if (place.IsAlive())
        {
            // False drops the old world position, so the object takes on the place's frame.
            made.transform.SetParent(place, false);
            made.transform.localPosition = Vector3.Zero;
            made.transform.localRotation = Quaternion.Identity;
        }
        made.SetActive(true);
    }
}
