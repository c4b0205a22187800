using System.Globalization;
using Palmgrove.Platform.Input;

namespace Palmgrove.Game.Widgets;

/// <summary>
/// Saves a portrait picture of what a camera sees into the device's gallery: the camera renders once off-screen at
/// 9:16 (<see cref="outputHeight"/> high, 1080 × 1920 by default) whatever the screen's size, within the frame of
/// the press, and the picture goes to the <see cref="folderName"/> album as "render_" + local date and time + ".png".
/// Two in one second do not overwrite each other: the gallery gives the second a suffix. The saved line is logged
/// only when the gallery kept the picture; then the confirmation shows for <see cref="feedbackDuration"/> seconds.
/// </summary>
public sealed class HighResScreenshot : MonoBehaviour
{
    /// <summary>What the log says once a picture is in the gallery, before its file name.</summary>
    public const string SavedLog = "Imagen guardada en galería móvil: ";

    /// <summary>What the log says when the gallery did not keep the picture, before the reason.</summary>
    public const string NotSavedLog = "No se pudo guardar la imagen en la galería: ";

    public Camera? captureCamera;
    public int outputHeight = 1920;
    public string folderName = "PALMGROVE";
    public KeyCode captureKey = KeyCode.P;
    public GameObject? feedbackObject;
    public float feedbackDuration = 3f;

    public Coroutine? feedbackCoroutine;

    /// <summary>The picture's width for a height: 9/16 of it to the nearest pixel, a half to the even neighbour.</summary>
    public static int WidthFor(int height) => (int)Math.Round(height * 9.0 / 16.0, MidpointRounding.ToEven);

    protected override void Update()
    {
        if (Input.GetKeyDown(captureKey))
        {
            CaptureHighRes();
        }
    }

    /// <summary>Takes one picture and hands it to the gallery; the outcome is what it returns and what the log says.</summary>
    public GallerySave CaptureHighRes()
    {
        if (!captureCamera)
        {
            captureCamera = Camera.main;
        }
        if (!captureCamera)
        {
            return Refuse("there is no camera to take the picture with.");
        }
        var height = outputHeight;
        var width = WidthFor(height);
        if (width < 1 || height > RenderTexture.MaxSize)
        {
            return Refuse($"a picture {height} pixels high can't be made (1..{RenderTexture.MaxSize}).");
        }

        var camera = captureCamera!;
        var target = new RenderTexture(width, height, 24) { name = "Screenshot" };
        var picture = new Texture2D(width, height) { name = "Screenshot" };
        var previous = camera.targetTexture;
        try
        {
            camera.targetTexture = target;
            camera.Render();
            RenderTexture.active = target;
            picture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
            picture.Apply();
        }
        finally
        {
            camera.targetTexture = previous;
            RenderTexture.active = null;
            target.Release();
            Destroy(target);
        }

        var fileName = "render_" + World.WallClock.LocalNow.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture) + ".png";
        var saved = World.Device.Gallery.Save(picture.EncodeToPNG(), folderName, fileName);
        Destroy(picture);
        if (!saved.Saved)
        {
            Debug.LogError(NotSavedLog + saved.Error);
            return saved;
        }
        Debug.Log(SavedLog + saved.FileName);
        if (feedbackObject)
        {
            if (feedbackCoroutine is not null)
            {
                StopCoroutine(feedbackCoroutine);
            }
            feedbackCoroutine = StartCoroutine(Feedback(feedbackObject!));
        }
        return saved;
    }

    GallerySave Refuse(string why)
    {
        Debug.LogWarning(NotSavedLog + why);
        return GallerySave.Failed(why);
    }

    IEnumerator Feedback(GameObject shown)
    {
        shown.SetActive(false);
        yield return null;
        shown.SetActive(true);
        yield return new WaitForSeconds(feedbackDuration);
        shown.SetActive(false);
        feedbackCoroutine = null;
    }
}
