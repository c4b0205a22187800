using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface;

/// <summary>Transparency and input switches for an element and everything under it.</summary>
public sealed class CanvasGroup : MonoBehaviour
{
    float alphaValue = 1f;

    /// <summary>0..1; multiplies into the alpha of every graphic under the group (and into nested groups).</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>False makes every control under the group ignore input.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>False lets pointers pass through every graphic under the group.</summary>
    public bool blocksRaycasts { get; set; } = true;
}
