using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vandrel.Desktop.Drawing;
using Vandrel.Engine;

namespace Vandrel.Desktop.Host;

/// <summary>The Raylib window: drives the frame loop in real time, feeds input, draws the world.</summary>
public static class GameWindow
{
    /// <summary>Whether an X or Wayland display is there; raylib crashes without one.</summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Runs until the window closes or the frame limit is reached; returns the frames drawn.</summary>
    public static int Run(GameHost host, bool vsync = true, Action<int, DrawContext>? afterFrame = null)
    {
        var o = host.Options;
        var world = host.World;
        // Developer aids, not part of the command line: a fixed 1/60 s step with no frame cap (so a
        // long autoplay run can be watched quickly), and a screenshot every N frames into a folder.
        bool fixedStep = Environment.GetEnvironmentVariable("VANDREL_FIXED_STEP") == "1";
        if (fixedStep) vsync = false;
        string? shotDir = Environment.GetEnvironmentVariable("VANDREL_SHOT_DIR");
        int shotEvery = int.TryParse(Environment.GetEnvironmentVariable("VANDREL_SHOT_EVERY"), out var every) && every > 0 ? every : 600;
        GlThread.EnableUnlessSet();
        GlThread.LimitRasterThreadsUnlessSet();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(o.WindowWidth, o.WindowHeight, "Vandrel");
        Raylib.SetExitKey(KeyboardKey.Null);
        if (vsync) Raylib.SetTargetFPS(60);
        var drawers = Drawers.CreateAll();
        var offscreen = new RenderTextureDrawer();
        using var audio = Audio.RaylibAudioBackend.Attach(world);
        var ctx = new DrawContext { World = world, Font = Raylib.GetFontDefault() };
        if (MouseTaps.Install() is string why) world.Log.Info($"Taps shorter than a frame are not seen: {why}.");
        host.Devices = input => DevTools.DebugConsoleDrawer.ReadInput(world, input, pointer: !o.Autoplay);
        bool focused = true, fullscreen = false;
        int frames = 0, steps = 0, lastPushes = 0, shotAt = -1, screenW = 0, screenH = 0;
        bool shoot = false;
        long lastStep = 0;

        // The step of the next frame: the window's size (which that frame is drawn at) and focus as its
        // last events left them, the real time since the step before (1/60 s for the first), then the
        // host's frame.
        void StepNext()
        {
            int w = screenW = Raylib.GetScreenWidth(), h = screenH = Raylib.GetScreenHeight();
            if (w > 0 && h > 0 && (w != world.Screen.Width || h != world.Screen.Height))
            {
                world.Screen.SetSize(w, h);
                world.Input.ScreenSize = new Vector2(w, h);
            }
            // Minimised or in the background the application pauses (the built-in player never loses its focus).
            bool nowFocused = o.Autoplay || (Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());
            if (nowFocused != focused)
            {
                focused = nowFocused;
                if (!focused) world.Input.ReleaseAll();
                world.Device.SetPaused(!focused);
            }
            long now = Stopwatch.GetTimestamp();
            float dt = steps == 0 || fixedStep ? 1f / 60f : Math.Clamp((float)Stopwatch.GetElapsedTime(lastStep, now).TotalSeconds, 0f, 0.1f);
            lastStep = now;
            host.Step(dt);
            steps++;
        }

        void Draw(int frame)
        {
            if (world.Device.Fullscreen != fullscreen)
            {
                fullscreen = world.Device.Fullscreen;
                Raylib.ToggleBorderlessWindowed();
            }
            DrawFrame(world, ctx, drawers, offscreen, screenW, screenH);
            shoot = false;
            if (shotDir != null)
            {
                // Also a picture a second and a half after every state push (windows open after their delays).
                int pushes = world.Stats.Scenes.Sum(sc => sc.States.Count) + world.Stats.Scenes.Count + (int)world.Stats.Get("levelUps");
                if (pushes != lastPushes) { lastPushes = pushes; shotAt = frame + 90; }
                shoot = frame % shotEvery == 0 || frame == shotAt;
            }
        }

        void Present(int frame)
        {
            Raylib.EndDrawing();
            // The picture is read back after the swap, before anything else is drawn: still this frame's.
            if (shoot) WriteScreenshot(Path.Combine(shotDir!, $"frame{frame:D6}{(frame == shotAt ? "-event" : "")}.png"), world.Log);
            if (frame == 1)
            {
                host.FirstFrameMs = StartupClock.MillisecondsSinceProcessStart();
                if (!GlFlush.Available) world.Log.Info("No glFlush was found: a frame is rasterised at its swap, after the next step.");
            }
            afterFrame?.Invoke(frame, ctx);
        }

        try
        {
            frames = FrameOrder.Run(
                drawn => !(o.Frames is int limit && drawn >= limit) && !Raylib.WindowShouldClose() && !world.Device.QuitRequested,
                StepNext, Draw, Present);
            if (o.Screenshot != null && !WriteScreenshot(o.Screenshot, world.Log)) host.ScreenshotFailed = true;
        }
        finally
        {
            world.SendApplicationQuit();
            foreach (var d in drawers) d.Dispose();
            offscreen.Dispose();
            Raylib.CloseWindow();
        }
        return frames;
    }

    /// <summary>
    /// Issues the whole of a frame (the effect cameras' textures, the 3D pass, the 2D pass) and flushes it
    /// to the GL, so nothing of it reads the world after this returns; the frame is presented by the
    /// caller's <c>EndDrawing</c>.
    /// </summary>
    private static void DrawFrame(World world, DrawContext ctx, List<IDrawer> drawers, RenderTextureDrawer offscreen, int w, int h)
    {
        ctx.ScreenWidth = w;
        ctx.ScreenHeight = h;
        ctx.DrawCalls = 0;
        offscreen.Draw(ctx);
        ctx.Camera = Engine.Camera.Main(world);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(ctx.Camera?.Background ?? new Engine.Color(0.1f, 0.1f, 0.12f)));
        if (ctx.Camera != null)
        {
            var cam = ctx.Camera;
            var pos = cam.Transform.Position;
            ctx.RaylibCamera = new Camera3D(
                DrawContext.ToRaylib(pos),
                DrawContext.ToRaylib(pos + cam.Transform.Forward),
                DrawContext.ToRaylib(cam.Transform.Up),
                cam.FieldOfView,
                CameraProjection.Perspective);
            Raylib.BeginMode3D(ctx.RaylibCamera);
            // Engine space is left-handed: mirror Z, which also flips the winding of every triangle.
            Rlgl.PushMatrix();
            Rlgl.Scalef(1, 1, -1);
            Rlgl.SetCullFace(0);
            foreach (var d in drawers) d.Draw3D(ctx);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Rlgl.PopMatrix();
            Raylib.EndMode3D();
        }
        foreach (var d in drawers) d.Draw2D(ctx);
        Rlgl.DrawRenderBatchActive();
        GlFlush.Run();
    }

    private static bool WriteScreenshot(string path, Log log)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the screenshot to {full}: {ex.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) log.Info($"Screenshot written to {full}");
        else log.Error($"Could not write the screenshot to {full}");
        return ok;
    }

    public static Raylib_cs.Color ToRaylib(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
