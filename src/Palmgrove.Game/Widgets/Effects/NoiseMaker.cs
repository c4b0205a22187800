using Palmgrove.Platform.Input;

namespace Palmgrove.Game.Widgets.Effects;

/// <summary>
/// Fills the fog's 3D noise texture when the space key goes down: <see cref="size"/> × <see cref="height"/> ×
/// <see cref="size"/> voxels of one float, shared by every noise maker of the device and bound to
/// <see cref="fogMat"/> as "_Noise". The noise is computed on the CPU (the desktop renderer has no compute shaders)
/// in the texture's own voxel order. A texture of another size is made again.
/// </summary>
public sealed class NoiseMaker : MonoBehaviour
{
    /// <summary>The fog material's name for the noise texture.</summary>
    public const string NoiseProperty = FogMaterial.NoiseProperty;

    public Material? fogMat;
    public int size = 32;
    public int height = 16;
    public float noiseSize = 1f;
    public float seed;

    bool warnedMaterial;

    /// <summary>The device's noise texture, once made.</summary>
    public static Texture3D? tex3D
    {
        get => WorldState.Get<Texture3D>(nameof(NoiseMaker));
        set => WorldState.Set(value, nameof(NoiseMaker));
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space))
        {
            Fill();
        }
    }

    /// <summary>Makes the texture when there is none of this size, binds it and fills it.</summary>
    public void Fill()
    {
        if (size <= 0 || height <= 0)
        {
            Debug.LogWarning($"{name} cannot make noise of {size} × {height} × {size} voxels.");
            return;
        }
        var texture = tex3D;
        if (texture is null || texture.width != size || texture.height != height || texture.depth != size)
        {
            if (texture is not null)
            {
                Destroy(texture);
            }
            texture = new Texture3D(size, height, size) { name = "Fog Noise" };
            tex3D = texture;
        }
        if (fogMat)
        {
            fogMat!.SetTexture(NoiseProperty, texture);
        }
        else if (!warnedMaterial)
        {
            warnedMaterial = true;
            Debug.LogWarning(name + " has no fog material to give its noise to.");
        }
        var values = new float[size * size * height];
        FogNoise.Fill(values, size, height, seed, noiseSize);
        texture.SetPixelData(values);
        texture.Apply();
    }
}
