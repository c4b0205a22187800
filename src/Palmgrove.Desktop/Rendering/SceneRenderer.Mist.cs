using System.Numerics;
using Palmgrove.Platform.Rendering;
using Raylib_cs;
using Material = Palmgrove.Platform.Rendering.Material;

namespace Palmgrove.Desktop.Rendering;

// Mist over a surface whose material carries a noise block (FogMaterial): the lit shader veils it where the noise,
// uploaded as an atlas on texture unit 1, is dense. Drawn with the surface itself, it costs two texture reads a
// fragment of that surface and nothing for any other.
internal sealed unsafe partial class SceneRenderer
{
    const int NoiseUnit = 1;

    readonly NoiseAtlases atlases = new();
    int mistLocation;
    int noiseAtlasLocation;
    int mistColourLocation;
    int blockLocation;
    int driftLocation;
    int heightLocation;
    int modelLocation;
    bool mistOn;
    float mistSeconds;

    void FindMistUniforms()
    {
        mistLocation = Raylib.GetShaderLocation(shader, "mist");
        noiseAtlasLocation = Raylib.GetShaderLocation(shader, "noiseAtlas");
        mistColourLocation = Raylib.GetShaderLocation(shader, "mistColour");
        blockLocation = Raylib.GetShaderLocation(shader, "block");
        driftLocation = Raylib.GetShaderLocation(shader, "drift");
        heightLocation = Raylib.GetShaderLocation(shader, "height");
        modelLocation = Raylib.GetShaderLocation(shader, "matModel");
    }

    // Seconds wrapped to a day keep the drift's offset exact in 32-bit floats.
    void StartMist(double gameTime) => mistSeconds = (float)(gameTime % 86400d);

    void BeginMist()
    {
        var unit = NoiseUnit;
        Rlgl.SetUniform(noiseAtlasLocation, &unit, (int)ShaderUniformDataType.Sampler2D, 1);
        var off = 0;
        Rlgl.SetUniform(mistLocation, &off, (int)ShaderUniformDataType.Int, 1);
        mistOn = false;
    }

    void EndMist()
    {
        if (mistOn)
        {
            Rlgl.ActiveTextureSlot(NoiseUnit);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            mistOn = false;
        }
    }

    // Before the mesh of look is drawn with the model matrix given.
    void SetMist(Material? look, Matrix4x4 model)
    {
        var noise = FogMaterial.NoiseOf(look);
        if (noise is null)
        {
            if (mistOn)
            {
                var off = 0;
                Rlgl.SetUniform(mistLocation, &off, (int)ShaderUniformDataType.Int, 1);
                mistOn = false;
            }
            return;
        }
        var material = look!;
        var on = 1;
        Rlgl.SetUniform(mistLocation, &on, (int)ShaderUniformDataType.Int, 1);
        mistOn = true;
        Rlgl.ActiveTextureSlot(NoiseUnit);
        Rlgl.EnableTexture(atlases.Get(noise).Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.SetUniformMatrix(modelLocation, model);

        var c = material.GetColor(FogMaterial.ColorProperty);
        var colour = new Vector4(c.r, c.g, c.b, c.a);
        Rlgl.SetUniform(mistColourLocation, &colour, (int)ShaderUniformDataType.Vec4, 1);
        var block = new Vector3(noise.width, noise.height, noise.depth);
        Rlgl.SetUniform(blockLocation, &block, (int)ShaderUniformDataType.Vec3, 1);
        var voxel = material.HasFloat(FogMaterial.VoxelMetresProperty) ? material.GetFloat(FogMaterial.VoxelMetresProperty) : 4f;
        var drift = new Vector3(
            voxel > 0f ? voxel : 4f,
            material.GetFloat(FogMaterial.DriftXProperty) * -mistSeconds,
            material.GetFloat(FogMaterial.DriftZProperty) * -mistSeconds);
        Rlgl.SetUniform(driftLocation, &drift, (int)ShaderUniformDataType.Vec3, 1);
        // The height goes to the shader as the base and the layers a metre above it.
        var bottom = material.GetFloat(FogMaterial.BaseProperty);
        var top = material.GetFloat(FogMaterial.TopProperty);
        var height = new Vector2(bottom, top > bottom ? (noise.height - 1) / (top - bottom) : 0f);
        Rlgl.SetUniform(heightLocation, &height, (int)ShaderUniformDataType.Vec2, 1);
    }
}
