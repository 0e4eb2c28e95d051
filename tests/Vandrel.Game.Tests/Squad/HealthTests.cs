/*
 * Checks how Health takes damage, heals, dies and revives, and how the parts that listen to it
 * react: flashes, grey fading, health bar, damage numbers, shield and the delayed kill helpers. A
 * typical test builds an actor with Actor, hits it through ApplyDamage and reads either the events
 * noted by Recorder or the state after stepping the world. Events, bar values and number spawns
 * are checked right after the call, while colours, fades, flights and corpse removal need steps of
 * simulated time. Tests that spawn an effect or a number register its template before the hit.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Gameplay;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Squad;

public class HealthTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);
    private static readonly Color Blue = new(0, 0, 1);

    private sealed class Recorder
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Subscribes at construction, so earlier hits are not recorded. The points are read while
        /// the event runs, which shows that CurrentPoints is already updated when PointsChanged is
        /// raised.
        /// </summary>
        public Recorder(Health h)
        {
            h.PointsChanged += () => Events.Add("changed " + h.CurrentPoints);
            h.Damaged += d => Events.Add("damaged " + d);
            h.Died += () => Events.Add("died");
        }
    }

    /// <summary>
    /// Gives a started actor with a white renderer. The fields are set inside the batch, so Health
    /// starts with them although AddComponent came first; setup runs last and can override them or
    /// add components. Leaving the using block on return ends the batch before the caller sees the
    /// actor. With gray false a lethal hit destroys the entity soon after, with gray true it leaves
    /// a corpse for a while.
    /// </summary>
    private static Health Actor(GameFixture f, float max, bool gray = false, Action<Health>? setup = null)
    {
        var e = f.Entity("Actor");
        using (f.World.Batch())
        {
            var r = e.AddComponent<MeshRenderer>();
            r.Color = Color.White;
            var h = e.AddComponent<Health>();
            h._maxPoints = max;
            h._meshRenderer = r;
            h._isGrayFadeout = gray;
            h.gradient = new ColorGradient((0f, Red), (1f, Green));
            setup?.Invoke(h);
            return h;
        }
    }

    /// <summary>
    /// The entity carries the template's name, so FindEntity(name) tells whether the effect was
    /// spawned.
    /// </summary>
    private static void Effect(GameFixture f, string name) =>
        f.World.Templates.Set(name, w => w.CreateEntity(name));

    [Fact]
    public void A_survived_hit_raises_changed_then_damaged_and_flashes_to_the_remaining_fraction()
    {
        using var f = GameFixture.Create();
        Effect(f, "Hit");
        var h = Actor(f, 10, setup: x => x._hitEffect = "Hit");
        var rec = new Recorder(h);
        h.ApplyDamage(null, 4);
        Assert.Equal(new[] { "changed 6", "damaged 4" }, rec.Events);
        Assert.NotNull(f.World.FindEntity("Hit"));
        // 6 of 10 points is the fraction 0.6, so the flash takes the gradient's colour there,
        // about (0.4, 0.6, 0).
        f.World.Step(1, 0.1f);
        var c = h._meshRenderer!.Color;
        var expected = Color.Lerp(Red, Green, 0.6f);
        Assert.Equal(expected.R, c.R, 2);
        Assert.Equal(expected.G, c.G, 2);
        // Back to the original colour once the return flash has run.
        f.World.Step(10, 1f / 60f);
        Assert.Equal(Color.White, h._meshRenderer.Color);
    }

    [Fact]
    public void The_lethal_hit_raises_changed_then_died_and_no_damaged_nor_effect()
    {
        using var f = GameFixture.Create();
        Effect(f, "Hit");
        var h = Actor(f, 10, gray: true, setup: x => x._hitEffect = "Hit");
        var rec = new Recorder(h);
        h.ApplyDamage(null, 10);
        Assert.Equal(new[] { "changed 0", "died" }, rec.Events);
        Assert.Null(f.World.FindEntity("Hit"));
    }

    [Fact]
    public void Overkill_goes_below_zero_and_a_dead_actor_ignores_further_hits()
    {
        using var f = GameFixture.Create();
        var h = Actor(f, 10, gray: true);
        var rec = new Recorder(h);
        var attacker = f.Entity("Attacker");
        // 10 - 15 gives -5: the points are not clamped at zero.
        h.ApplyDamage(attacker, 15);
        Assert.Equal(-5f, h.CurrentPoints);
        Assert.Same(attacker, h.LastAttacker);
        h.ApplyDamage(f.Entity("Other"), 3);
        Assert.Equal(new[] { "changed -5", "died" }, rec.Events);
        // The later hit must not claim the kill: the attacker stays the one of the lethal hit.
        Assert.Same(attacker, h.LastAttacker);
    }

    /// <summary>
    /// NaN has its own row because ordering comparisons with it are false, so a guard that only
    /// asks whether the amount is at most zero would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void Invalid_amounts_are_refused_before_anything_changes(float amount)
    {
        using var f = GameFixture.Create();
        var h = Actor(f, 10);
        var rec = new Recorder(h);
        Assert.Equal(Health.DamageNotPositive, Assert.Throws<ArgumentException>(() => h.ApplyDamage(null, amount)).Message);
        Assert.Equal(Health.HealNotPositive, Assert.Throws<ArgumentException>(() => h.Heal(amount)).Message);
        Assert.Equal(Health.MaxNotPositive, Assert.Throws<ArgumentException>(() => h.SetMaxPoints(amount)).Message);
        Assert.Empty(rec.Events);
        Assert.Equal(10f, h.CurrentPoints);
        Assert.Equal(10f, h.MaxPoints);
    }

    [Fact]
    public void Healing_clamps_at_the_maximum_field()
    {
        using var f = GameFixture.Create();
        var h = Actor(f, 10);
        h.ApplyDamage(null, 2);
        // Made after the damage, so only the heal is noted: 8 + 5 = 13 is cut to 10.
        var rec = new Recorder(h);
        h.Heal(5);
        Assert.Equal(10f, h.CurrentPoints);
        Assert.Equal(new[] { "changed 10" }, rec.Events);
    }

    [Theory]
    [InlineData(true, 30f)]
    [InlineData(false, 4f)]
    public void A_new_maximum_refills_only_when_asked(bool refill, float expected)
    {
        using var f = GameFixture.Create();
        var h = Actor(f, 10);
        h.ApplyDamage(null, 6);
        // 10 - 6 leaves 4 points; without a refill they stay 4 under the new maximum.
        h.SetMaxPoints(30, refill);
        Assert.Equal(30f, h.MaxPoints);
        Assert.Equal(expected, h.CurrentPoints);
    }

    [Fact]
    public void The_data_mode_fills_from_the_shared_maximum_while_heal_clamps_at_the_field()
    {
        using var f = GameFixture.Create();
        // The field says 10 and the shared data 50. The actor starts at 50, drops to 45, and
        // healing to 46 is then cut to the field's 10, so here a heal lowers the points.
        var h = Actor(f, 10, setup: x => { x.isHealthDataMode = true; x._healthData = new HealthData { maxPoints = 50 }; });
        Assert.Equal(50f, h.CurrentPoints);
        Assert.Equal(50f, h.MaxPoints);
        h.ApplyDamage(null, 5);
        h.Heal(1);
        Assert.Equal(10f, h.CurrentPoints);
    }

    [Fact]
    public void The_data_mode_without_data_cannot_read_its_maximum()
    {
        using var f = GameFixture.Create();
        var e = f.Entity("Broken");
        var h = e.AddComponent<Health>();
        h.isHealthDataMode = true;
        Assert.Equal(Health.DataNotAttached, Assert.Throws<InvalidOperationException>(() => h.MaxPoints).Message);
    }

    [Fact]
    public void The_immediate_death_spawns_its_effect_and_destroys_the_actor()
    {
        using var f = GameFixture.Create();
        Effect(f, "Boom");
        var h = Actor(f, 5, setup: x => x._deathEffect = "Boom");
        h.ApplyDamage(null, 5);
        f.World.Step(1f / 60f);
        Assert.True(h.Entity.IsDestroyed);
        var boom = f.World.FindEntity("Boom");
        Assert.NotNull(boom);
        // 130 frames are about 2.2 seconds, by which time the effect has gone inactive.
        f.World.Step(130, 1f / 60f);
        Assert.False(boom!.ActiveInHierarchy);
    }

    [Fact]
    public void The_grey_death_greys_every_renderer_lies_then_shrinks_away()
    {
        using var f = GameFixture.Create();
        var s = CommonGameplayFacade._gameData!;
        var h = Actor(f, 5, gray: true);
        // Head is added after the actor has started, so the greying must also reach renderers that
        // came later.
        var head = f.Entity("Head", h.Entity).AddComponent<MeshRenderer>();
        head.Color = Color.Yellow;
        h.ApplyDamage(null, 5);
        f.World.Step((int)(s.grayDeathDuration * 60) + 2, 1f / 60f);
        Assert.Equal(s.grayDeathColor, head.Color);
        Assert.Equal(s.grayDeathColor, h._meshRenderer!.Color);
        Assert.False(h.Entity.IsDestroyed);
        f.World.RunUntil(() => h.Entity.IsDestroyed, 400, "corpse removed");
        // No step of this test ran before the lethal hit, so the world clock gives the time since
        // death and can be compared with lifetime plus shrinking directly.
        Assert.InRange(f.World.Time.UnscaledTime, s.grayCorpseLifetime + Health.ShrinkDuration - 0.05f, s.grayCorpseLifetime + Health.ShrinkDuration + 0.1f);
    }

    [Fact]
    public void A_revive_gives_each_renderer_back_the_colour_it_had_when_the_actor_first_died()
    {
        // The faders are made with the actor; the colour a renderer goes back to is still the one it
        // wore at the first grey death, not the one it had when the actor was made.
        using var f = GameFixture.Create();
        MeshRenderer head = null!;
        var h = Actor(f, 5, gray: true, setup: x =>
        {
            // Added within the batch, so Head is already there, and yellow, when the actor starts;
            // blue comes after that and is the colour to return to.
            head = f.Entity("Head", x.Entity).AddComponent<MeshRenderer>();
            head.Color = Color.Yellow;
        });
        head.Color = Blue;
        h.ApplyDamage(null, 5);
        f.World.Step(60, 1f / 60f);
        Assert.NotEqual(Blue, head.Color);
        // The colours are back when Revive returns; no step lies between.
        h.Revive();
        Assert.Equal(Blue, head.Color);
        Assert.Equal(Color.White, h._meshRenderer!.Color);
        // A second life and death: still the colours of the first.
        head.Color = Green;
        h.ApplyDamage(null, 5);
        f.World.Step(60, 1f / 60f);
        h.Revive();
        Assert.Equal(Blue, head.Color);
    }

    /// <summary>A "Number" template of a sized text and a camera looking at the origin.</summary>
    private static void NumberStage(GameFixture f)
    {
        f.World.Templates.Set("Number", w =>
        {
            var e = w.CreateEntity("Number");
            e.AddComponent<UiRect>().SizeDelta = new Vector2(100, 40);
            e.AddComponent<Text>();
            return e;
        });
        var cam = f.Add<Camera>("Camera");
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Transform.LookAt(Vector3.Zero);
    }

    [Fact]
    public void Prepared_damage_numbers_fly_for_the_hits_before_any_is_made()
    {
        using var f = GameFixture.Create();
        NumberStage(f);
        var root = Ui.CreateCanvas(f.World, "Interface").Entity.AddComponent<DamageTextRoot>();
        root.Prepare("Number", 3);
        Assert.Equal(3, root.Transform.ChildCount);
        Assert.Equal(3, root.IdleCount);
        Assert.All(root.Transform.GetChildTransforms(), c => Assert.False(c.Entity.ActiveSelf));

        var h = Actor(f, 30, setup: x => x.AddComponent<FloatingDamageNumbers>().damageText = "Number");
        // Three hits use up the three prepared numbers, and the fourth hit has to create one more.
        for (int i = 0; i < 3; i++) h.ApplyDamage(null, 1f);
        Assert.Equal(3, root.Transform.ChildCount);
        Assert.Equal(0, root.IdleCount);
        h.ApplyDamage(null, 1f);
        Assert.Equal(4, root.Transform.ChildCount);
        f.World.Step(30, 1f / 60f);
        Assert.Equal(4, root.IdleCount);
        // Prepare fills up to the given count and does not add to it: four exist already, so none
        // is made.
        root.Prepare("Number", 3);
        Assert.Equal(4, root.Transform.ChildCount);
    }

    [Fact]
    public void A_health_bar_follows_survived_changes_and_keeps_its_last_value_at_death()
    {
        using var f = GameFixture.Create();
        var h = Actor(f, 10, gray: true);
        var canvas = Ui.CreateWorldCanvas(f.World, "Canvas", h.Transform, new Vector2(100, 10));
        var slider = Ui.CreateSlider("Bar", canvas.Transform, new Vector2(100, 10), handle: false);
        var group = slider.Entity.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        slider.Interactable = false;
        var bar = slider.Entity.AddComponent<HealthBar>();
        bar.SetHealth(h);
        var back = slider.Entity.GetComponent<Image>()!;
        // Hidden, the slider is off with its canvas; shown, it has its state's tint at once.
        Assert.False(canvas.Enabled);
        Assert.False(slider.Enabled);
        Assert.Equal(10f, slider.Max);
        Assert.Equal(10f, slider.Value);

        h.ApplyDamage(null, 3);
        Assert.Equal(7f, slider.Value);
        Assert.Equal(1f, group.Alpha);
        Assert.True(canvas.Enabled);
        Assert.True(slider.Enabled);
        // The tint is the disabled one because the slider is not interactable; 7 of 10 points puts
        // the fill's right anchor at 0.7.
        Assert.Equal(slider.DisabledColor, back.Tint);
        Assert.Equal(0.7f, slider.FillRect!.AnchorMax.X, 5);
        // The frames of showing and fading together, plus 3 spare ones.
        f.World.Step((int)(60 * (bar.showDuration + bar.fadeDuration)) + 3, 1f / 60f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(canvas.Enabled);
        Assert.False(slider.Enabled);

        // Takes the last 7 points. The bar neither moves to 0 nor shows again.
        h.ApplyDamage(null, 7);
        Assert.Equal(7f, slider.Value);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// 0.25 must round up to 0.3, where rounding half to even would give 0.2; 1234.56 shows that no
    /// group separator is written.
    /// </summary>
    [Theory]
    [InlineData(20f, " 20")]
    [InlineData(8.64f, " 8.6")]
    [InlineData(0.25f, " 0.3")]
    [InlineData(1234.56f, " 1234.6")]
    public void Damage_numbers_read_with_a_leading_space_and_one_decimal_at_most(float value, string text)
    {
        Assert.Equal(text, FloatingDamageNumbers.FormatDamage(value));
    }

    [Fact]
    public void A_survived_hit_flies_a_number_off_the_actor_and_removes_it()
    {
        using var f = GameFixture.Create();
        NumberStage(f);
        var root = Ui.CreateCanvas(f.World, "Interface");
        root.Entity.AddComponent<DamageTextRoot>();
        var h = Actor(f, 30, gray: true, setup: x => x.AddComponent<FloatingDamageNumbers>().damageText = "Number");
        h.ApplyDamage(null, 8.64f);
        var number = root.Transform.GetChild(0).Entity;
        Assert.Equal(" 8.6", number.GetComponent<Text>()!.Value);
        // After 0.2 s the number is still in flight; the next 0.21 s bring it to 0.41 s, past its
        // landing.
        f.World.Step(1, 0.2f);
        var rootTag = root.Entity.GetComponent<DamageTextRoot>()!;
        Assert.True(number.ActiveSelf);
        Assert.Equal(0, rootTag.IdleCount);
        f.World.Step(1, 0.21f);
        // Landed: switched off and kept for the next hit, faded out.
        Assert.False(number.ActiveSelf);
        Assert.Equal(0f, number.GetComponent<Text>()!.Color.A, 3);
        Assert.Equal(1, rootTag.IdleCount);
        // The same entity is taken again, so text and alpha must be reset; the child count of 1
        // below shows that no second one was made.
        h.ApplyDamage(null, 2f);
        Assert.True(number.ActiveSelf);
        Assert.Equal(" 2", number.GetComponent<Text>()!.Value);
        Assert.Equal(1f, number.GetComponent<Text>()!.Color.A);
        Assert.Equal(1, root.Transform.ChildCount);
        // The killing blow shows no number.
        f.World.Step(1, 0.5f);
        // 30 - 8.64 - 2 leaves 19.36 points, so 30 is lethal; the step before lets the second
        // number land first.
        h.ApplyDamage(null, 30);
        Assert.False(number.ActiveSelf);
        Assert.Equal(1, root.Transform.ChildCount);
    }

    [Fact]
    public void Kill_damages_through_health_after_the_delay_and_destroys_what_has_none()
    {
        using var f = GameFixture.Create();
        var h = Actor(f, 10, gray: true);
        var killer = f.Entity("Killer");
        HealthSugar.Kill(h.Entity, killer, 0.5f);
        // 20 frames are about 0.33 s, short of the 0.5 s delay; 40 are about 0.67 s, past it.
        f.World.Step(20, 1f / 60f);
        Assert.False(h.IsDead);
        f.World.Step(20, 1f / 60f);
        Assert.True(h.IsDead);
        Assert.Same(killer, h.LastAttacker);

        var parent = f.Entity("Parent");
        var child = Actor(f, 4, gray: true);
        child.Transform.SetParent(parent.Transform);
        // Parent has no Health of its own, so checkHierarchy has to find the child's.
        HealthSugar.KillSelf(parent, 0f, checkHierarchy: true);
        f.World.Step(2, 1f / 60f);
        Assert.True(child.IsDead);

        var prop = f.Entity("Prop");
        HealthSugar.KillSelf(prop);
        f.World.Step(1f / 60f);
        Assert.True(prop.IsDestroyed);
    }

    [Fact]
    public void A_shield_drops_its_pieces_when_its_owner_dies()
    {
        using var f = GameFixture.Create();
        var h = Actor(f, 3, gray: true);
        var piece = f.Entity("Plate", h.Entity);
        var body = piece.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        f.Entity("Shield", h.Entity).AddComponent<Shield>();
        piece.Transform.SetParent(f.World.FindEntity("Shield")!.Transform);
        var shield = f.World.FindFirst<Shield>()!;
        shield.rb.Add(body);
        // No step follows: the pieces are let go inside this call, through the owner's death.
        h.ApplyDamage(null, 3);
        Assert.False(body.IsKinematic);
    }
}
