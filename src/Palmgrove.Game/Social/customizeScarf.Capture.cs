using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social;

// The capture: the drawn scarf painted off-screen into a picture, written to the device and put on the model.
public sealed partial class customizeScarf
{
    public const string EditedScarfFileName = "clubScarfEdited.png";

    static readonly Vector3 CapturePosition = Vector3.Zero;
    static readonly Vector3 CaptureScale = new(1.35f);
    static readonly Vector3 DisplayPosition = new(0, 10, 0);
    static readonly Vector3 DisplayScale = new(1.3f);

    bool capturing;
    bool captureAsked;

    /// <summary>Captures written so far (each replaced "clubScarfEdited.png").</summary>
    public int Captures { get; private set; }

    /// <summary>Whether a capture runs now; requests meanwhile are gathered into one capture after it.</summary>
    public bool Capturing => capturing;

    public static string EditedScarfPath => Path.Combine(Application.persistentDataPath, EditedScarfFileName);

    /// <summary>Starts a capture, or, while one runs, asks for one more after it (however many edits come meanwhile).</summary>
    public void screenShotUpdate()
    {
        if (capturing)
        {
            captureAsked = true;
            return;
        }
        if (isActiveAndEnabled)
        {
            StartCoroutine(TakeSquareScreenshot());
        }
    }

    IEnumerator TakeSquareScreenshot()
    {
        capturing = true;
        yield return new WaitForEndOfFrame();
        Capture();
        yield return new WaitForSeconds(0.1f);
        capturing = false;
        if (captureAsked)
        {
            captureAsked = false;
            screenShotUpdate();
        }
    }

    // The picture is the middle half of the largest centred square of the screen, as wide as that square.
    void Capture()
    {
        if (scarf is null)
        {
            return;
        }
        var side = Math.Max(2, Math.Min(Screen.width, Screen.height));
        try
        {
            scarf.localPosition = CapturePosition;
            scarf.localScale = CaptureScale;
            // The colours as they are now, even before the first frame painted them.
            for (var number = 1; number <= 7; number++)
            {
                Paint(number);
            }
            var picture = ScarfPicture.Paint(scarf, side, side / 2);
            var png = picture.EncodeToPNG();
            if (web)
            {
                Show(picture);
                Debug.Log("Scarf stored in memory for WebGL.");
            }
            else
            {
                Destroy(picture);
                var path = EditedScarfPath;
                AtomicFile.WriteAllBytes(path, png);
                Debug.Log("Scarf saved to: " + path);
                UpdateMaterialWithNewTexture(path);
            }
            Captures++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError("Scarf capture failed: " + ex.Message);
        }
        finally
        {
            scarf.localPosition = DisplayPosition;
            scarf.localScale = DisplayScale;
        }
    }

    void UpdateMaterialWithNewTexture(string filePath)
    {
        var texture = new Texture2D(1, 1);
        if (!texture.LoadImage(File.ReadAllBytes(filePath)))
        {
            Destroy(texture);
            Debug.LogError("Scarf picture can't be read back: " + filePath);
            return;
        }
        Show(texture);
    }

    void Show(Texture2D texture)
    {
        var previous = scarfTexture;
        scarfTexture = texture;
        if (scarfMaterial is not null)
        {
            scarfMaterial.mainTexture = texture;
        }
        if (previous is not null && previous != texture)
        {
            Destroy(previous);
        }
    }

    protected override void OnDestroy()
    {
        if (scarfTexture is not null)
        {
            Destroy(scarfTexture);
        }
    }
}
