/*
 * Checks the settings window from both ends: what a click changes at once in the mixer, the device
 * and the texts, and what is left in the preferences after a relaunch. The tests that relaunch
 * start from a fixture with a save folder, store a passed level, load the level scene and open the
 * window through the pause menu. Relaunch then gives a second world on the same saved data, which
 * is read without touching the switches again.
 */
using Kestrow.Utilities;
using static Vandrel.Game.Tests.LevelSceneKit;

namespace Vandrel.Game.Tests.UI;

/// <summary>The settings window: its switches, volume, full screen and language, kept in the preference store.</summary>
public class SettingsTests
{
    /// <summary>
    /// Besides ideographs such as 关 (0x5173) the ranges take in CJK punctuation and full-width
    /// forms, so a left-over full-width comma (0xFF0C) counts too. Latin letters and digits, as in
    /// "Level 2", do not.
    /// </summary>
    private static bool HasChinese(string s) => s.Any(c => c >= 0x2E80 && c <= 0x9FFF || c >= 0xFF00 && c <= 0xFFEF || c >= 0x3000 && c <= 0x303F);

    /// <summary>
    /// Needs a loaded level, because the window is reached through its PauseMenu. The step lets the
    /// opening take effect before a test clicks.
    /// </summary>
    private static SettingsWindow OpenSettings(World w)
    {
        var menu = w.FindFirst<PauseMenu>()!;
        menu.Pause();
        menu.OpenSettings();
        Step(w);
        return menu.settings!;
    }

    [Fact]
    public void Chinese_is_the_default_and_shows_the_authored_texts_exactly()
    {
        using var f = Running();
        var w = f.World;
        Assert.Equal("zh", InterfaceLanguage.For(w).Current.Code);
        // Inactive texts are included, so closed windows are compared as well.
        foreach (var t in w.FindAll<Text>(includeInactive: true)) Assert.Equal(t.Value, t.DisplayValue);
    }

    [Fact]
    public void English_translates_every_interface_text_and_is_remembered()
    {
        using var f = GameFixture.WithSaveFolder();
        var w = f.World;
        // Stored before the scene loads, because the level label depends on it: one passed level
        // gives "Level 2" below.
        w.SaveStore.SetInt("PassedLevels", 1);
        w.Scenes.LoadNow(ContentRegistry.LevelSceneName);
        Step(w, 3);
        var settings = OpenSettings(w);
        Click(w, settings.languageButtons[1].Entity);
        Assert.Equal("en", w.Preferences.GetString(InterfaceLanguage.LanguageKey));

        // Every window and row shown at once, so their texts are all there to check.
        CommonGameplayFacade._gameProgress!.OnLevelUp?.Invoke(1);
        Step(w, 2);
        // A language button shows the language's own name in every language.
        var names = InterfaceTexts.All.Select(l => l.Name).ToHashSet();
        // The filter compares the authored Value, not the displayed text, with the language names.
        foreach (var t in w.FindAll<Text>(includeInactive: true).Where(t => !names.Contains(t.Value)))
            Assert.False(HasChinese(t.DisplayValue), $"'{t.Entity.Name}' still shows \"{t.DisplayValue}\"");
        Assert.Equal("Level 2", w.FindFirst<Kestrow.UI.LevelLabel>()!._label!.DisplayValue);

        using var again = f.Relaunch();
        Assert.Equal("en", InterfaceLanguage.For(again.World).Current.Code);
        // The launch scene's logo and age notice too.
        again.World.Scenes.LoadNow(ContentRegistry.LaunchSceneName);
        Step(again.World);
        var launchTexts = again.World.FindAll<Text>(includeInactive: true);
        // Without this check the loop below would pass on a scene with no texts.
        Assert.NotEmpty(launchTexts);
        foreach (var t in launchTexts)
            Assert.False(HasChinese(t.DisplayValue), $"launch: '{t.Entity.Name}' still shows \"{t.DisplayValue}\"");
    }

    [Fact]
    public void Sound_vibration_volume_and_full_screen_switch_and_persist()
    {
        using var f = GameFixture.WithSaveFolder();
        var w = f.World;
        w.SaveStore.SetInt("PassedLevels", 1);
        w.Scenes.LoadNow(ContentRegistry.LevelSceneName);
        Step(w, 3);
        var settings = OpenSettings(w);
        var mixer = AudioSystem.Of(w).Mixer;

        // The two numbers use different scales: a stored 0 means sound on, while a mixer
        // MasterVolume of 0 means silence. The first click stores Mute and silences the mixer, the
        // second stores 0 again.
        Click(w, settings.soundSwitcher!.audioButton!.Entity);
        Assert.Equal(SoundSwitcher.Mute, w.Preferences.GetFloat(SoundSwitcher.MasterVolume));
        Assert.Equal(0f, mixer.MasterVolume);
        Assert.True(settings.soundSwitcher.cross!.ActiveSelf);
        Assert.Equal("关", settings.soundState!.Value);
        Click(w, settings.soundSwitcher.audioButton!.Entity);
        Assert.Equal(0f, w.Preferences.GetFloat(SoundSwitcher.MasterVolume));

        Click(w, settings.vibrationSwitcher!.vibrationButton!.Entity);
        Assert.False(KHaptic.IsVibrationOn(w));

        // The sound has been switched back on above, so the mixer's master volume shows the slider
        // value directly.
        settings.volumeSlider!.Value = 0.25f;
        Assert.Equal(0.25f, w.Preferences.GetFloat(PlayerSettings.VolumeKey));
        Assert.Equal(0.25f, mixer.MasterVolume, 3);

        Click(w, settings.fullscreenButton!.Entity);
        Assert.True(w.Device.Fullscreen);
        Press(w, Key.F11);
        Assert.False(w.Device.Fullscreen);
        // The button turned full screen on and the first F11 turned it off; this press leaves it
        // on, the value the relaunch must find.
        Press(w, Key.F11);

        using var again = f.Relaunch();
        Assert.True(again.World.Device.Fullscreen);
        Assert.Equal(0.25f, AudioSystem.Of(again.World).Mixer.PlayerVolume, 3);
        Assert.False(KHaptic.IsVibrationOn(again.World));
    }

    /// <summary>
    /// NaN has no nearest valid value and reads as full volume, 1. The other cases clamp to the
    /// ends of 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void A_stored_volume_out_of_range_reads_as_the_nearest_valid_one(float stored, float expected)
    {
        using var f = GameFixture.Create();
        f.World.Preferences.SetFloat(PlayerSettings.VolumeKey, stored);
        Assert.Equal(expected, PlayerSettings.For(f.World).Volume);
    }
}
