using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// How the built-in player behaves on the main menu, through the hints of the menu's buttons: it buys every
/// upgrade it can afford, takes the video offer for one it cannot afford only now and then (at most once per
/// upgrade and menu), looks at the characters menu on some levels, and then presses continue.
/// </summary>
/// <remarks>
/// The choices of a menu are drawn from the passed-level count, so a seeded run makes the same ones, and
/// without touching the game's own random sequence.
/// </remarks>
public class MenuAutoplayChoices : Component
{
    /// <summary>Chance that the player takes the video offer of an upgrade it cannot afford.</summary>
    public float videoChance = 0.3f;
    /// <summary>Chance that the player opens the characters menu before a level.</summary>
    public float charactersChance = 0.3f;

    public MenuUI? menu;
    public AutoplayHint? charactersHint;

    private readonly AutoplayHint?[] _buyHints = new AutoplayHint?[2];
    private readonly MenuUIButton?[] _buttons = new MenuUIButton?[2];
    private readonly bool[] _videoWanted = new bool[2];
    private readonly bool[] _videoTaken = new bool[2];
    private readonly bool[] _adsLook = new bool[2];
    private Action? _rateClicked, _powerClicked;

    protected override void OnStart()
    {
        if (menu == null) return;
        int passed = CommonGameplayFacade._db?.PassedLevels.Value ?? 0;
        var random = new Random(unchecked(passed * 7919 + 104729));
        _videoWanted[0] = random.NextDouble() < videoChance;
        _videoWanted[1] = random.NextDouble() < videoChance;
        if (charactersHint != null) charactersHint.Enabled = random.NextDouble() < charactersChance;

        _buttons[0] = menu.fireRateIncreaseButton;
        _buttons[1] = menu.firePowerIncreaseButton;
        for (int i = 0; i < 2; i++) _buyHints[i] = _buttons[i]?.GetComponent<AutoplayHint>();
        _buttons[0]?.Button?.OnClick.AddListener(_rateClicked ??= () => Clicked(0));
        _buttons[1]?.Button?.OnClick.AddListener(_powerClicked ??= () => Clicked(1));
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    /// <summary>The look seen before the click tells whether it was a purchase or a video request.</summary>
    private void Clicked(int index)
    {
        if (_adsLook[index]) _videoTaken[index] = true;
    }

    private void Refresh()
    {
        if (menu == null) return;
        for (int i = 0; i < 2; i++)
        {
            var hint = _buyHints[i];
            var button = _buttons[i]?.Button;
            if (hint == null || button == null) continue;
            var ads = i < menu.adsObj.Length ? menu.adsObj[i] : null;
            _adsLook[i] = ads != null && ads.ActiveSelf;
            bool wanted = button.Interactable && (!_adsLook[i] || (_videoWanted[i] && !_videoTaken[i]));
            if (hint.Enabled != wanted) hint.Enabled = wanted;
        }
    }
}
