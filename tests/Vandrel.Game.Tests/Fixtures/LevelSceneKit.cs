using System.Numerics;
using Kestrow.Core;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests;

/// <summary>The real level scene, built headless at a chosen window size and stepped to a running level.</summary>
internal static class LevelSceneKit
{
    public const float Frame = 1f / 60f;

    /// <summary>A level scene, started from its main menu: by default of a player who has passed a level already.</summary>
    public static GameFixture Running(int width = 540, int height = 960, bool newPlayer = false, bool start = true)
    {
        var f = GameFixture.Create();
        var w = f.World;
        w.Screen.SetSize(width, height);
        w.Input.ScreenSize = new Vector2(width, height);
        if (!newPlayer) w.SaveStore.SetInt("PassedLevels", 1);
        w.Scenes.LoadNow(ContentRegistry.LevelSceneName);
        Step(w, 3);
        if (start) Start(w);
        return f;
    }

    /// <summary>Presses the main menu's start button, as a player does.</summary>
    public static void Start(World w)
    {
        var menu = w.FindFirst<MenuUI>() ?? throw new Xunit.Sdk.XunitException("the level scene has no main menu");
        Click(w, menu.continueButton!.Entity);
        Step(w, 2);
        if (State is not RunningState) throw new Xunit.Sdk.XunitException($"the start button left the level in {State?.GetType().Name ?? "no state"}");
    }

    public static void Step(World w, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            w.Input.BeginFrame();
            w.Step(Frame);
        }
    }

    public static void Press(World w, Key key)
    {
        w.Input.BeginFrame();
        w.Input.SetKey(key, true);
        w.Step(Frame);
        w.Input.BeginFrame();
        w.Input.SetKey(key, false);
        w.Step(Frame);
    }

    /// <summary>A click on the centre of <paramref name="e"/>: pressed one frame, released the next.</summary>
    public static void Click(World w, Entity e)
    {
        var at = e.GetComponent<UiRect>()!.GetScreenRect().Center;
        w.Input.BeginFrame();
        w.Input.SetPointer(at, true);
        w.Step(Frame);
        w.Input.BeginFrame();
        w.Input.SetPointer(at, false);
        w.Step(Frame);
    }

    public static GameState? State => CommonGameplayFacade._stateMachine?.Last;
}
