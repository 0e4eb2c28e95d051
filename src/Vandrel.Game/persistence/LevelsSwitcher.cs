using Kestrow.Core;
using Kestrow.Databases;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// Lays out the level when the level scene loads: the layout of <c>GameplaySettings.levels</c> numbered
/// by the passed levels, after the list has been played through a repeat (at random or in order) from
/// <see cref="_minRepeatLevel"/> on. A win marks the choice as used up; a loss, a retry or quitting
/// replays the stored layout on the next load.
/// </summary>
/// <remarks>
/// The choice is kept in two saved values keyed with <see cref="_uniqueContainerName"/>: the index laid out
/// last ("LastShuffledIndex…", −1 at first) and whether that layout was won ("IsLastLevelWin…", true at first).
/// </remarks>
public class LevelsSwitcher : GameStateMachineUser
{
    public const string LastIndexKeyPrefix = "LastShuffledIndex";
    public const string LastWinKeyPrefix = "IsLastLevelWin";

    /// <summary>When 1 or more, forces the layout with this number (the saved choice is not touched).</summary>
    public int _debugCurrentLevel = -1;
    /// <summary>Whether repeats are chosen at random.</summary>
    public bool _isRandomOnLoop = true;
    /// <summary>Number of the first layout that may repeat.</summary>
    public int _minRepeatLevel = 1;
    /// <summary>Suffix of the two saved keys, so several switchers can keep separate choices.</summary>
    public string _uniqueContainerName = "Levels";

    private DataContainer<int>? _lastLoadedLevelIndex;
    private DataContainer<bool>? _isLastLevelWin;
    private bool _laidOut;

    /// <summary>The layout instantiated by this switcher; null before it laid one out or when none could be made.</summary>
    public Entity? CurrentLayout { get; private set; }

    /// <summary>Index (in <c>GameplaySettings.levels</c>) of <see cref="CurrentLayout"/>; −1 when none.</summary>
    public int CurrentLayoutIndex { get; private set; } = -1;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // A layout is laid out once per scene; enabling the switcher again must not add a second one.
        if (_laidOut) return;
        _laidOut = true;

        var levels = CommonGameplayFacade._gameData?.levels;
        if (levels.IsNullOrEmpty() || string.IsNullOrEmpty(levels![0])) return;

        var db = CommonGameplayFacade._db;
        if (_debugCurrentLevel >= 1)
        {
            Instantiate(levels, _debugCurrentLevel - 1);
            return;
        }

        _lastLoadedLevelIndex = new DataContainer<int>(LastIndexKeyPrefix + _uniqueContainerName, -1);
        _isLastLevelWin = new DataContainer<bool>(LastWinKeyPrefix + _uniqueContainerName, true);

        int stored = _lastLoadedLevelIndex.Value;
        if (stored >= levels.Count)
        {
            // Saved by a build with more layouts (or edited): replaying it is impossible, so a valid one is chosen.
            World.Log.Warning($"{nameof(LevelsSwitcher)} on '{Entity.Name}': the saved layout index {stored} is outside the {levels.Count} layouts; choosing one for the passed levels instead.");
            stored = -1;
        }
        if (_isLastLevelWin.Value || stored < 0) DefaultLoad(levels, db?.PassedLevels.Value ?? 0);
        else Instantiate(levels, stored);

        _isLastLevelWin.Value = false;
    }

    public override void OnGameWin()
    {
        // In the debug mode no choice was read, so none is marked.
        if (_isLastLevelWin != null) _isLastLevelWin.Value = true;
    }

    /// <summary>Picks a new layout for <paramref name="passedLevels"/>, stores its index and lays it out.</summary>
    private void DefaultLoad(List<string> levels, int passedLevels)
    {
        int index = ChooseIndex(levels.Count, passedLevels);
        _lastLoadedLevelIndex!.Value = index;
        Instantiate(levels, index);
    }

    private int ChooseIndex(int count, int passedLevels)
    {
        if (passedLevels <= count - 1) return passedLevels;
        int m = RepeatStart(count);
        if (!_isRandomOnLoop) return m + passedLevels % (count - m);

        int last = _lastLoadedLevelIndex!.Value;
        var candidates = new List<int>(count - m);
        for (int i = m; i < count; i++)
            if (i != last) candidates.Add(i);
        // A single repeatable layout that was also the last one is replayed rather than leaving the level empty.
        if (candidates.Count == 0) candidates.Add(m);
        return candidates.GetRandomElement();
    }

    /// <summary>The index of the first repeatable layout, kept inside the list (a bad authored value is reported).</summary>
    private int RepeatStart(int count)
    {
        int m = _minRepeatLevel - 1;
        if (m >= 0 && m <= count - 1) return m;
        int fixedM = Math.Clamp(m, 0, count - 1);
        World.Log.Error($"{nameof(LevelsSwitcher)} on '{Entity.Name}': _minRepeatLevel {_minRepeatLevel} is outside the {count} level layouts (1..{count}); repeating from layout {fixedM + 1}.");
        return fixedM;
    }

    /// <summary>Lays out the layout at <paramref name="index"/>; on failure logs the error and lays out a random one instead.</summary>
    private void Instantiate(List<string> levels, int index)
    {
        if (TryInstantiate(levels, index, out string? error)) return;
        World.Log.Error(error!);
        int fallback = KMath.Random(0, levels.Count - 1);
        if (!TryInstantiate(levels, fallback, out error)) World.Log.Error(error!);
    }

    private bool TryInstantiate(List<string> levels, int index, out string? error)
    {
        error = null;
        if (index < 0 || index >= levels.Count)
        {
            error = $"Level layout index {index} is outside the {levels.Count} layouts of GameplaySettings.levels.";
            return false;
        }
        var name = levels[index];
        if (string.IsNullOrEmpty(name))
        {
            error = $"Level layout {index} of GameplaySettings.levels has no template name.";
            return false;
        }
        try
        {
            CurrentLayout = World.Instantiate(name);
            CurrentLayoutIndex = index;
            return true;
        }
        catch (Exception ex)
        {
            error = $"Level layout {index} ('{name}') could not be instantiated: {ex.Message}";
            return false;
        }
    }
}
