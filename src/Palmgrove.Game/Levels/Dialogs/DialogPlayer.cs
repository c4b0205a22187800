using System.Text;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Localization;

namespace Palmgrove.Game.Levels.Dialogs;

/// <summary>
/// A dialog typed out line by line into its texts, a soft click on every second letter. A tap finishes the
/// line being typed; on a finished line it goes to the next, and after the last one the dialog puts itself
/// away. A language change shows the line on screen again, whole, in the new language.
/// </summary>
public sealed class DialogPlayer : MonoBehaviour
{
    public const float BubbleHeight = 200f;

    public DialogSequence? dialogSequence;
    public Text?[] dialogTexts = [];
    public GameObject? tapPanel;
    public RectTransform?[] imageRects = [];
    public float lineHeight = 100f;
    public float typingSpeed = 0.03f;
    public AudioSource? audioSource;
    public AudioClip? typingClip;
    public float pitchVariation = 0.05f;
    public GameObject?[] indexObjects = [];
    public int currentIndex;
    public bool isTyping;
    public Coroutine? typingCoroutine;
    public GameObject? lastActiveObject;

    // Every lookup takes the next number; an answer that comes back after a newer lookup was asked for
    // belongs to a line or a language no longer on screen, and is dropped.
    int lookupSequence;
    LocalizationService? localization;

    // Where the lines' texts come from; tests hold an answer back to bring a late one about.
    internal Func<LocalizedString, Task<StringLookup>> lineLookup = static line => line.LookupAsync();

    int LineCount => dialogSequence?.lines.Length ?? 0;

    protected override void Start()
    {
        if (tapPanel.IsAlive() && tapPanel.GetComponent<Button>() is { } button)
        {
            // Once, also when the scene already bound the tap to this dialog.
            button.onClick.RemoveListener(OnTap);
            button.onClick.AddListener(OnTap);
        }
        localization = LocalizationService.Of(World);
        localization.SelectedLocaleChanged += OnLocaleChanged;
        Begin();
    }

    protected override void OnDestroy()
    {
        if (localization is not null)
        {
            localization.SelectedLocaleChanged -= OnLocaleChanged;
        }
    }

    /// <summary>Starts the dialog again from its first line (the routine of a line being typed is stopped first).</summary>
    public void StartDialog()
    {
        StopTyping();
        Begin();
    }

    void Begin()
    {
        currentIndex = 0;
        UpdateIndexObjects();
        if (LineCount == 0)
        {
            // Nothing to say: a dialog without lines would otherwise wait for a tap on an empty bubble.
            EndDialog();
            return;
        }
        ShowNextLine();
    }

    public void ShowNextLine()
    {
        StopTyping();
        typingCoroutine = StartCoroutine(TypeLine(dialogSequence!.lines[currentIndex]));
    }

    public void OnTap()
    {
        if (isTyping)
        {
            StopTyping();
            ShowWhole(CurrentLine!, finishesTyping: true);
            return;
        }
        currentIndex++;
        if (currentIndex >= LineCount)
        {
            EndDialog();
            return;
        }
        UpdateIndexObjects();
        ShowNextLine();
    }

    public void EndDialog()
    {
        StopTyping();
        // A lookup still under way would otherwise write into the dialog after it went.
        lookupSequence++;
        if (tapPanel.IsAlive())
        {
            tapPanel.SetActive(false);
        }
        gameObject.SetActive(false);
        Debug.Log("Fin del diálogo.");
    }

    public void OnLocaleChanged(Locale newLocale)
    {
        Debug.Log("Idioma cambiado a: " + newLocale.Identifier.Code);
        if (CurrentLine is not { } line)
        {
            return;
        }
        if (isTyping)
        {
            StopTyping();
            isTyping = false;
        }
        ShowWhole(line, finishesTyping: false);
    }

    public void UpdateIndexObjects()
    {
        var current = currentIndex < indexObjects.Length ? indexObjects[currentIndex] : null;
        if (current.IsAlive())
        {
            foreach (var entry in indexObjects)
            {
                if (entry.IsAlive())
                {
                    entry.SetActive(false);
                }
            }
            current.SetActive(true);
            lastActiveObject = current;
        }
        else if (lastActiveObject.IsAlive())
        {
            // The last per-line object stays up for the lines beyond the list.
            lastActiveObject.SetActive(true);
        }
    }

    public void SetAllTexts(string content)
    {
        foreach (var text in dialogTexts)
        {
            if (text.IsAlive())
            {
                text.text = content;
            }
        }
    }

    public void AdjustImageHeights()
    {
        var rows = 1;
        foreach (var text in dialogTexts)
        {
            if (text.IsAlive())
            {
                rows = Math.Max(rows, text.lineCount);
            }
        }
        var height = rows <= 2 ? BubbleHeight : (lineHeight * (rows - 2)) + BubbleHeight;
        foreach (var rect in imageRects)
        {
            if (rect.IsAlive())
            {
                rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);
            }
        }
    }

    LocalizedString? CurrentLine => currentIndex >= 0 && currentIndex < LineCount ? dialogSequence!.lines[currentIndex] : null;

    IEnumerator TypeLine(LocalizedString localizedLine)
    {
        isTyping = true;
        SetAllTexts(string.Empty);
        var ticket = ++lookupSequence;
        var lookup = LookUp(localizedLine);
        yield return lookup;
        if (ticket != lookupSequence)
        {
            yield break;
        }
        var line = lookup.IsCompletedSuccessfully ? lookup.GetAwaiter().GetResult() : string.Empty;
        var typed = new StringBuilder(line.Length);
        for (var count = 0; count < line.Length; count++)
        {
            var letter = line[count];
            typed.Append(letter);
            SetAllTexts(typed.ToString());
            if (count % 2 == 1 && !char.IsWhiteSpace(letter) && audioSource.IsAlive() && typingClip is not null)
            {
                audioSource.pitch = 1f + Random.Range(-pitchVariation, pitchVariation);
                audioSource.PlayOneShot(typingClip);
            }
            yield return new WaitForSeconds(typingSpeed);
        }
        AdjustImageHeights();
        isTyping = false;
    }

    // Shows the whole line once its lookup is back, unless a newer lookup was asked for meanwhile.
    async void ShowWhole(LocalizedString line, bool finishesTyping)
    {
        var ticket = ++lookupSequence;
        var text = await LookUp(line);
        if (ticket != lookupSequence || !this.IsAlive())
        {
            return;
        }
        SetAllTexts(text);
        AdjustImageHeights();
        if (finishesTyping)
        {
            isTyping = false;
        }
    }

    // A key the table doesn't hold shows as itself (the table reports the missing entry once); a lookup
    // that fails types nothing and the line counts as said.
    async Task<string> LookUp(LocalizedString line)
    {
        try
        {
            var found = await lineLookup(line);
            return found.IsMissing ? line.TableEntryReference : found.Text;
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            Debug.LogWarning("No se pudo cargar la línea del diálogo " + line.TableEntryReference + ": " + ex.Message);
            return string.Empty;
        }
    }

    void StopTyping()
    {
        if (typingCoroutine is not null)
        {
            StopCoroutine(typingCoroutine);
            typingCoroutine = null;
        }
    }
}
