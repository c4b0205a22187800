using Palmgrove.Desktop.Rendering;
using Palmgrove.Platform.Storage;
using Palmgrove.Platform.Worlds;
using Raylib_cs;

namespace Palmgrove.Desktop;

/// <summary>
/// The frame loop in a Raylib window: each frame reads the window size, steps the World with the real
/// frame time (capped at 60 frames a second; with the fixed step 1/60 s a frame, uncapped, drawing one frame in 60
/// and the last), and draws in the World's render phase. Ends when the window closes, the game quits, the frame limit is reached or Ctrl+C is pressed.
/// </summary>
internal static unsafe class WindowLoop
{
    const int FrameRateCap = 60;

    public static int Run(World world, DesktopOptions options, CancellationToken stop)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OpenWindow(options))
        {
            Console.Error.WriteLine("palmgrove: the window could not be opened (is there a display? --headless runs without one).");
            return 1;
        }
        // Esc belongs to the game (and gives back a locked cursor); closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        SceneRenderer? renderer = null;
        Overlay? overlay = null;
        WindowDevices? devices = null;
        try
        {
            Raylib.SetTargetFPS(options.FixedStep ? 0 : FrameRateCap);
            try
            {
                renderer = new SceneRenderer();
            }
            catch (InvalidOperationException ex)
            {
                Console.Error.WriteLine($"palmgrove: {ex.Message}");
                return 1;
            }
            devices = WindowDevices.Attach(world, renderer);
            var sections = new FrameSections();
            overlay = new Overlay(devices.Font, sections);
            var canvases = devices.Canvases;
            var frame = 0;
            Screenshot? shot = null;
            var sceneRenderer = renderer;
            var textOverlay = overlay;
            world.AddPhaseHandler(FramePhase.Render, () =>
            {
                if (options.FixedStep && !Shown(frame, options, world))
                {
                    // Nobody looks at this frame: the window only hears its input and events.
                    Raylib.PollInputEvents();
                    return;
                }
                Raylib.BeginDrawing();
                try
                {
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                    sections.Begin();
                    sceneRenderer.DrawCameras(world);
                    sections.End(FrameSections.Scene);
                    sections.Drew(sceneRenderer.Drawn, sceneRenderer.Culled, sceneRenderer.Triangles);
                    sections.Begin();
                    canvases.Draw(world, sceneRenderer.Resources);
                    textOverlay.Draw(world, sceneRenderer.Resources);
                    sections.End(FrameSections.Interface);
                    if (options.Screenshot is not null && (frame + 1 == options.Frames || world.QuitRequested))
                    {
                        shot = ReadScreen();
                    }
                }
                finally
                {
                    sections.Begin();
                    Raylib.EndDrawing();
                    sections.End(FrameSections.Present);
                }
            });

            string? shownScene = null;
            while (!Raylib.WindowShouldClose() && !world.QuitRequested && !stop.IsCancellationRequested && (options.Frames is not { } limit || frame < limit))
            {
                world.Device.ScreenWidth = Raylib.GetScreenWidth();
                world.Device.ScreenHeight = Raylib.GetScreenHeight();
                overlay.HandleKeys();
                // The first frame has no measured predecessor.
                var realDelta = Raylib.GetFrameTime();
                var drawnBefore = sections.Drawing;
                var stepStart = System.Diagnostics.Stopwatch.GetTimestamp();
                world.Step(options.FixedStep || frame == 0 ? 1f / FrameRateCap : realDelta);
                // Scripted runs follow the game from screen to screen by these lines.
                if (world.Scenes.ActiveScene.name is var scene && scene != shownScene)
                {
                    shownScene = scene;
                    Console.WriteLine("palmgrove: scene " + scene);
                }
                // The step's own time, without the drawing its render phase did.
                sections.Add(FrameSections.Update, System.Diagnostics.Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds - (sections.Drawing - drawnBefore));
                sections.EndFrame(frame == 0 ? 1.0 / FrameRateCap : realDelta);
                frame++;
            }
            return options.Screenshot is { } file ? Save(shot, file) : 0;
        }
        finally
        {
            world.Dispose();
            overlay?.Dispose();
            devices?.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    // Edges are smoothed with 4x multisampling, except where OpenGL draws on the processor: there it cost
    // about half of every frame of a race. The driver is known only once a window is open, so the first one
    // opens hidden and without; on a GPU a multisampled window takes its place (Raylib keeps the flags it was
    // given, so it opens hidden too, and shows once open).
    static bool OpenWindow(DesktopOptions options)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Palmgrove");
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        var driver = GraphicsDriver.RendererName();
        if (GraphicsDriver.IsSoftware(driver))
        {
            Console.Error.WriteLine($"palmgrove: OpenGL draws in software ({driver}): no multisampling.");
        }
        else
        {
            var held = GraphicsDriver.HoldDisplay();
            try
            {
                Raylib.CloseWindow();
                Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
                Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Palmgrove");
            }
            finally
            {
                GraphicsDriver.ReleaseDisplay(held);
            }
            if (!Raylib.IsWindowReady())
            {
                return false;
            }
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return true;
    }

    // On the fixed step a scripted run draws one frame a second of game time, so the window shows it is alive,
    // and the last one, which a screenshot takes: drawing every frame in software cost a scripted run most of its time.
    static bool Shown(int frame, DesktopOptions options, World world) =>
        frame % FrameRateCap == 0 || frame + 1 == options.Frames || world.QuitRequested;

    // Reads the frame drawn so far, before it is shown: the back buffer still holds it.
    static Screenshot ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return new Screenshot(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static int Save(Screenshot? shot, string file)
    {
        if (shot is null)
        {
            Console.Error.WriteLine($"palmgrove: no screenshot was taken: the window closed before the last frame.");
            return 1;
        }
        try
        {
            AtomicFile.WriteAllBytes(file, ImageCodec.EncodePng(shot.Width, shot.Height, shot.Rgba));
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"palmgrove: the screenshot {file} could not be written: {ex.Message}");
            return 1;
        }
    }

    sealed record Screenshot(int Width, int Height, byte[] Rgba);
}
