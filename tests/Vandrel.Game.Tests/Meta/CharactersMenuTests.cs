/*
 * Checks what the characters window lists, how locked and unlocked members look, and what opening
 * and closing it does. Three tests take the window from a complete main menu built by
 * MainMenuFixture with a chosen set of unlocked members. The last builds a bare window by hand,
 * because it needs a member list that the authored menu does not have. Items are reached in two
 * ways: through the children of the list root when order matters, and through UIbyCharacter when a
 * particular member is wanted.
 */
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Meta;

/// <summary>The characters window of the main menu.</summary>
public class CharactersMenuTests
{
    /// <summary>
    /// Reads the names in child order under the list root, which is the order being tested. Each
    /// child must carry a CharacterItemUI with its member set, or the read fails.
    /// </summary>
    private static string[] Listed(CharactersMenu menu)
    {
        var root = menu.memberUIRoot!;
        var names = new List<string>();
        for (int i = 0; i < root.ChildCount; i++) names.Add(root.GetChild(i).Entity.GetComponent<CharacterItemUI>()!.Member!.name);
        return names.ToArray();
    }

    [Fact]
    public void Every_kind_is_listed_with_the_unlocked_first_each_group_in_the_authored_order()
    {
        // Laser comes last in the authored list but is unlocked.
        using var m = new MainMenuFixture(unlocked: new[] { "Laser", "Pistol", "Shotgun" });
        var menu = m.Built.Characters;
        // The unlocked names were passed in as Laser, Pistol, Shotgun, so this order shows that
        // the authored list decides and not the order of unlocking.
        Assert.Equal(new[] { "Pistol", "Shotgun", "Laser", "DoublePistol", "Rifle", "MachineGun", "GrenadeLauncher", "Flamethrower" }, Listed(menu));
        Assert.Equal(ContentRegistry.MemberKinds.Length, menu.UIbyCharacter.Count);
        Assert.All(menu.UIbyCharacter.Values, item => Assert.NotNull(item));
    }

    [Fact]
    public void Locked_members_are_greyed_behind_a_lock_and_unlocked_ones_show_their_picture()
    {
        using var m = new MainMenuFixture(unlocked: new[] { "Pistol" });
        var items = m.Built.Characters.UIbyCharacter;
        var pistol = items.Single(p => p.Key.name == "Pistol").Value!;
        var laser = items.Single(p => p.Key.name == "Laser").Value!;

        // The item shows the member's display name, which differs from the name it is looked up by
        // above.
        Assert.Equal("手枪兵", pistol.memberName!.Value);
        Assert.Equal(pistol.Member!.silhouetteIcon, pistol.memberIcon!.Sprite);
        // On an unlocked item the lock and its grey layer are hidden by an alpha of 0.
        Assert.Equal(0f, pistol.LockImage!.Alpha);
        Assert.Equal(0f, pistol.LockedLayer!.Alpha);
        Assert.True(pistol.availableImage!.Entity.ActiveSelf);

        // The grey layer carries the member's own silhouette, the same kind of picture an unlocked
        // item shows as its icon.
        Assert.Equal(laser.Member!.silhouetteIcon, laser.LockedLayer!.Sprite);
        Assert.True(laser.LockImage!.Alpha > 0.5f);
        Assert.True(laser.LockedLayer.Alpha > 0.5f);
        Assert.False(laser.availableImage!.Entity.ActiveSelf);
    }

    [Fact]
    public void The_window_opens_from_the_menu_and_closing_it_shows_an_interstitial()
    {
        using var m = new MainMenuFixture();
        var menu = m.Built.Characters;
        Assert.False(menu.IsOpen);
        // While the window is closed, its button must not take clicks.
        Assert.False(menu.closeButton!.IsInteractable());

        Assert.True(menu.openButton!.Click());
        Assert.True(menu.IsOpen);
        Assert.True(menu.canvasGroup!.Interactable && menu.canvasGroup.BlocksRaycasts);
        // Opening must not bring up the advertisement; it appears on closing.
        Assert.False(m.Ads.inter!.ActiveSelf);

        Assert.True(menu.closeButton.Click());
        Assert.False(menu.IsOpen);
        Assert.False(menu.canvasGroup.BlocksRaycasts);
        Assert.True(m.Ads.inter.ActiveSelf);
    }

    [Fact]
    public void A_member_listed_twice_is_shown_once_and_named_in_the_error()
    {
        using var f = GameFixture.Create();
        var pistol = ContentRegistry.Member(f.World, ContentRegistry.PistolKind);
        // The batch lets the list, template and root be set before the window starts building its
        // items.
        using (f.World.Batch())
        {
            var canvas = Ui.CreateCanvas(f.World);
            var menu = canvas.Entity.AddComponent<CharactersMenu>();
            menu.members = new[] { pistol, ContentRegistry.Member(f.World, ContentRegistry.RifleKind), pistol };
            menu.memberUITemplate = ContentRegistry.CharacterItemTemplate;
            menu.memberUIRoot = canvas.Transform;
        }
        f.World.Step(1f / 60f);
        var built = f.World.FindFirst<CharactersMenu>()!;
        // Three entries with one repeated leave two items, Pistol and Rifle. The repeat is
        // reported as an error and does not stop the rest from being listed.
        Assert.Equal(2, built.UIbyCharacter.Count);
        Assert.Equal(2, built.memberUIRoot!.ChildCount);
        Assert.Contains(f.Errors, e => e.Contains("'Pistol' twice"));
    }
}
