using System.Numerics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Worlds;
using Raylib_cs;
using Camera = Palmgrove.Platform.Rendering.Camera;
using Color = Palmgrove.Platform.Rendering.Color;
using Texture2D = Palmgrove.Platform.Rendering.Texture2D;

namespace Palmgrove.Desktop.Rendering;

/// <summary>
/// Draws a World's enabled cameras, each with every enabled renderer of the scene, lit by the scene's
/// directional lights: first those with a target texture into their GPU render targets, then those of
/// the screen, each group lowest depth first; a screen camera that a later clearing one paints over is
/// skipped. Meshes outside a camera's view are left out, and round primitives small on screen are drawn
/// with their coarser copies (see <see cref="ViewVolume"/>). Main thread, window open.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    // Sky-tinted fill light, so faces turned away from the sun still read as shapes.
    static readonly Vector3 Ambient = new(0.34f, 0.36f, 0.40f);

    readonly GpuResources gpu = new();
    readonly List<MeshDraw> draws = new();
    readonly List<MeshDraw> visible = new();
    readonly List<Camera> screenCameras = new();
    readonly float[] lightDirections = new float[LitShader.MaxLights * 3];
    readonly float[] lightColors = new float[LitShader.MaxLights * 3];
    readonly Shader shader;
    readonly int lightCountLocation;
    readonly int lightDirectionLocation;
    readonly int lightColorLocation;
    readonly int ambientLocation;
    readonly int mvpLocation;
    readonly int normalMatrixLocation;
    readonly int colourLocation;

    public SceneRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The lighting shader did not compile; the GPU driver needs OpenGL 3.3.");
        }
        lightCountLocation = Raylib.GetShaderLocation(shader, "lightCount");
        lightDirectionLocation = Raylib.GetShaderLocation(shader, "lightDirection");
        lightColorLocation = Raylib.GetShaderLocation(shader, "lightColor");
        ambientLocation = Raylib.GetShaderLocation(shader, "ambient");
        mvpLocation = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        normalMatrixLocation = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        colourLocation = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        FindMistUniforms();
    }

    public GpuResources Resources => gpu;

    /// <summary>Meshes drawn by the last <see cref="DrawCameras"/>.</summary>
    public int Drawn { get; private set; }

    /// <summary>Meshes the last <see cref="DrawCameras"/> left out as outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Triangles drawn by the last <see cref="DrawCameras"/>.</summary>
    public long Triangles { get; private set; }

    /// <summary>Draws every camera's view of <paramref name="world"/> into the current frame.</summary>
    public void DrawCameras(World world)
    {
        gpu.BeginFrame();
        atlases.BeginFrame();
        Drawn = Culled = 0;
        Triangles = 0;
        SetLights(world);
        foreach (var camera in RenderingSystem.TargetCameras(world))
        {
            DrawInto(world, camera, camera.targetTexture!);
        }
        SceneDraws.ScreenCameras(world, screenCameras);
        foreach (var camera in screenCameras)
        {
            DrawCamera(world, camera);
        }
    }

    /// <summary>Draws <paramref name="camera"/>'s view into <paramref name="target"/>'s GPU render target now (also outside the frame's drawing).</summary>
    public void RenderInto(World world, Camera camera, RenderTexture target)
    {
        SetLights(world);
        DrawInto(world, camera, target);
    }

    void DrawInto(World world, Camera camera, RenderTexture target)
    {
        var gpuTarget = gpu.GetTarget(target);
        Raylib.BeginTextureMode(gpuTarget);
        try
        {
            DrawCamera(world, camera);
        }
        finally
        {
            Raylib.EndTextureMode();
        }
    }

    void DrawCamera(World world, Camera camera)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(camera.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                // glClear honours the colour mask: this clears depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        Rlgl.DrawRenderBatchActive();
        StartMist(world.Time.GameTime);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        var projection = RaylibSpace.Projection(camera.fieldOfView, camera.aspect, camera.nearClipPlane, camera.farClipPlane);
        var viewMatrix = RaylibSpace.View(camera.transform.position, camera.transform.rotation);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(viewMatrix);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(RaylibSpace.CullCounterClockwise);
        try
        {
            Culled += SceneDraws.Collect(world, camera, draws, visible);
            BeginMeshes(projection * viewMatrix);
            foreach (var draw in visible)
            {
                DrawMesh(draw);
            }
        }
        finally
        {
            EndMeshes();
            Rlgl.SetCullFace(RaylibSpace.CullClockwise);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedView);
        }
    }

    void SetLights(World world)
    {
        var count = 0;
        foreach (var light in world.Objects.FindComponents<Light>(false))
        {
            if (count == LitShader.MaxLights || !light.isActiveAndEnabled || light.type != LightType.Directional)
            {
                continue;
            }
            var direction = light.transform.forward;
            var color = light.color * light.intensity;
            lightDirections[(count * 3) + 0] = direction.X;
            lightDirections[(count * 3) + 1] = direction.Y;
            lightDirections[(count * 3) + 2] = direction.Z;
            lightColors[(count * 3) + 0] = color.r;
            lightColors[(count * 3) + 1] = color.g;
            lightColors[(count * 3) + 2] = color.b;
            count++;
        }
        // A scene without lights shows its colours flat rather than in the dark.
        var ambient = count == 0 ? Vector3.One : Ambient;
        Raylib.SetShaderValue(shader, lightCountLocation, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(shader, lightDirectionLocation, lightDirections, ShaderUniformDataType.Vec3, LitShader.MaxLights);
        Raylib.SetShaderValueV(shader, lightColorLocation, lightColors, ShaderUniformDataType.Vec3, LitShader.MaxLights);
        Raylib.SetShaderValue(shader, ambientLocation, ambient, ShaderUniformDataType.Vec3);
    }

    internal static Raylib_cs.Color ToRaylib(Color c)
    {
        Color32 bytes = c;
        return new Raylib_cs.Color(bytes.r, bytes.g, bytes.b, bytes.a);
    }

    public void Dispose()
    {
        gpu.Dispose();
        atlases.Dispose();
        Raylib.UnloadShader(shader);
    }
}
