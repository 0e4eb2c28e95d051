using Kestrow;
using Kestrow.Core;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// Pauses a running level: Escape, P, the gamepad's start button or the HUD's pause button open the
/// pause window over a frozen game (resume, settings, restart the level, quit). Losing the window's
/// focus or minimising it pauses the same way, and coming back resumes what the focus loss paused.
/// </summary>
/// <remarks>
/// Pausing holds game time still the way a full-screen ad does (<see cref="AdPause"/>), so a pause
/// and an ad that overlap never let time run while either is up, and resuming gives back the scale
/// the game should have then (0 under a level-up panel). Nothing of the level changes meanwhile.
/// Only a running level pauses: a won or lost level, a level that is loading and a level waiting on
/// its menu do not.
/// </remarks>
public class PauseMenu : Component
{
    /// <summary>The pause window (resume, settings, restart, quit); hidden while the game runs.</summary>
    public Entity? window;
    public SettingsWindow? settings;
    public Button? resumeButton;
    public Button? settingsButton;
    public Button? restartButton;
    public Button? quitButton;
    /// <summary>The HUD's button that opens the window with the mouse.</summary>
    public Button? pauseButton;

    private bool _pausedByFocus;
    private int _settingsClosedFrame = -1;

    public bool IsPaused { get; private set; }

    protected override void OnCreate()
    {
        resumeButton?.OnClick.AddListener(Resume);
        settingsButton?.OnClick.AddListener(OpenSettings);
        restartButton?.OnClick.AddListener(Restart);
        quitButton?.OnClick.AddListener(() => World.Device.Quit());
        pauseButton?.OnClick.AddListener(Pause);
        if (settings != null) settings.Closed += OnSettingsClosed;
        window?.SetActive(false);
        settings?.Entity.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (settings != null) settings.Closed -= OnSettingsClosed;
        // A paused level that is left (quit, scene load) must not leave time frozen for the next one.
        if (IsPaused) AdPause.For(World).Release(this);
    }

    /// <summary>Whether the level can be paused now: it runs, and is neither finished nor leaving.</summary>
    public bool CanPause => !IsPaused && CommonGameplayFacade._stateMachine?.Last is RunningState;

    protected override void OnUpdate()
    {
        var input = World.Input;
        bool toggle = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetKeyDown(Key.GamepadStart);
        if (!toggle) return;
        if (IsPaused)
        {
            // Escape in the settings closes only the settings.
            if ((settings != null && settings.IsOpen) || _settingsClosedFrame == World.Time.FrameCount) return;
            Resume();
        }
        else Pause();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (!CanPause) return;
            Pause();
            _pausedByFocus = true;
        }
        else if (_pausedByFocus && IsPaused)
        {
            Resume();
        }
    }

    public void Pause()
    {
        if (!CanPause) return;
        IsPaused = true;
        _pausedByFocus = false;
        AdPause.For(World).Hold(this);
        window?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        settings?.Close();
        window?.SetActive(false);
        IsPaused = false;
        _pausedByFocus = false;
        AdPause.For(World).Release(this);
    }

    public void OpenSettings()
    {
        if (settings == null) return;
        window?.SetActive(false);
        settings.Open();
    }

    private void OnSettingsClosed()
    {
        _settingsClosedFrame = World.Time.FrameCount;
        if (IsPaused) window?.SetActive(true);
    }

    /// <summary>Starts the level again from the beginning (the same layout, like a retry).</summary>
    public void Restart()
    {
        Resume();
        LazySugar.FindLazy<SceneLoader>()?.ReloadCurrentScene();
    }
}
