using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Widgets;

/// <summary>A two-state button: its image shows green when checked and red when not.</summary>
public sealed class CheckButton : MonoBehaviour
{
    public bool check;

    public Image? image;

    protected override void Start()
    {
        image = GetComponent<Image>();
        Paint();
    }

    /// <summary>Flips the state and shows it.</summary>
    public void ToggleCheck()
    {
        check = !check;
        Paint();
    }

    void Paint()
    {
        if (image)
        {
            image!.color = check ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
        }
    }
}
