using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The characters window of the main menu: every member kind the game knows, unlocked ones first (each
/// group in the authored order), locked ones greyed behind a lock. Closing it shows an interstitial.
/// </summary>
/// <remarks>The list is built once per scene: an unlock later in the same scene shows from the next scene on.</remarks>
public class CharactersMenu : Unit
{
    public MemberUpgrades[] members = Array.Empty<MemberUpgrades>();
    /// <summary>Template of one item; its root carries a <see cref="CharacterItemUI"/>.</summary>
    public string memberUITemplate = "";
    public Transform? memberUIRoot;
    public Button? closeButton;
    public Button? openButton;
    public CanvasGroup? canvasGroup;
    public Dictionary<MemberUpgrades, CharacterItemUI?> UIbyCharacter = new();

    private readonly List<MemberUpgrades> _order = new();

    /// <summary>Whether the window is showing.</summary>
    public bool IsOpen => canvasGroup != null && canvasGroup.Alpha > 0f;

    protected override void OnStart()
    {
        var unlocked = CommonGameplayFacade._db?.UnlockedMembers ?? new List<string>();
        _order.Clear();
        for (int i = 0; i < members.Length; i++)
        {
            var member = members[i];
            if (member == null) continue;
            if (!UIbyCharacter.TryAdd(member, null))
            {
                World.Log.Error($"CharactersMenu on '{Entity.Name}' lists the member '{member.name}' twice; it is shown once.");
                continue;
            }
            _order.Add(member);
        }
        // Stable: each group keeps the authored order.
        var ordered = new List<MemberUpgrades>(_order.Count);
        foreach (var m in _order) if (unlocked.Contains(m.name)) ordered.Add(m);
        foreach (var m in _order) if (!unlocked.Contains(m.name)) ordered.Add(m);

        if (!World.Templates.Contains(memberUITemplate))
        {
            World.Log.Error($"CharactersMenu on '{Entity.Name}' names the item template '{memberUITemplate}', which is not registered; the list stays empty.");
        }
        else
        {
            foreach (var member in ordered)
            {
                var instance = World.Instantiate(memberUITemplate, memberUIRoot ?? Transform);
                var item = instance.GetComponent<CharacterItemUI>();
                if (item == null)
                {
                    World.Log.Error($"CharactersMenu: the item template '{memberUITemplate}' has no CharacterItemUI on its root.");
                    World.DestroyImmediate(instance);
                    break;
                }
                item.Init(member);
                if (unlocked.Contains(member.name)) item.Unlock();
                UIbyCharacter[member] = item;
            }
        }
        closeButton?.OnClick.AddListener(CloseWindow);
        openButton?.OnClick.AddListener(OpenWindow);
    }

    public void OpenWindow() => SetShown(true);

    public void CloseWindow()
    {
        TulloManager.Instance.ShowInter();
        SetShown(false);
    }

    private void SetShown(bool shown)
    {
        if (canvasGroup == null) return;
        canvasGroup.Alpha = shown ? 1f : 0f;
        canvasGroup.Interactable = shown;
        canvasGroup.BlocksRaycasts = shown;
    }
}
