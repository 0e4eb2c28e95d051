/*
 * Checks the random numbers and their seeding, then the collection, angle, range, vector and
 * transform helpers. KMath draws from a generator that belongs to the current world, so tests of
 * random values create a fixture first, and those that measure distributions also fix the seed to
 * get the same draws on each run. The launch seeding runs when a scene is loaded and keeps its
 * counter in the save store under "_seed". Most of the remaining tests call pure functions and
 * need no world.
 */
using System.Numerics;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Utilities;

public class MathRandomTests
{
    [Fact]
    public void The_seed_counter_grows_per_launch_and_a_fresh_install_seeds_with_zero()
    {
        using var first = GameFixture.WithSaveFolder();
        first.World.Scenes.Add("Boot", _ => { });
        // Loading the first scene triggers the launch seeding, which sets HasRun and raises the
        // stored counter to 1.
        first.World.Scenes.LoadNow("Boot");
        Assert.True(GameLaunch.HasRun);
        Assert.Equal(1, first.World.SaveStore.GetInt("_seed"));
        Assert.Equal(0, KMath.LastSeed);
        var sequence = Enumerable.Range(0, 5).Select(_ => KMath.Random(0f, 100f)).ToArray();

        using var other = GameFixture.Create();
        other.World.Scenes.Add("Boot", _ => { });
        other.World.Scenes.LoadNow("Boot");
        // Another fresh install also seeds with 0, so it must draw the same five numbers.
        Assert.Equal(sequence, Enumerable.Range(0, 5).Select(_ => KMath.Random(0f, 100f)).ToArray());

        using var second = first.Relaunch();
        second.World.Step(0.05f);
        KMath.Init();
        Assert.Equal(2, second.World.SaveStore.GetInt("_seed"));
        // The seed here is the world's time in milliseconds times the counter left by the first
        // launch: 0.05 s gives 50 * 1 = 50. The same Init call raises the counter to 2.
        Assert.Equal((int)(0.05f * 1000f * 1), KMath.LastSeed);
    }

    [Fact]
    public void The_world_seed_wins_over_the_launch_seeding_but_the_launch_still_counts()
    {
        using var f = GameFixture.Create(seed: 42);
        f.World.Scenes.Add("Boot", _ => { });
        f.World.Scenes.LoadNow("Boot");
        Assert.Equal(42, KMath.LastSeed);
        // The fixed seed replaces the computed one but does not skip the counting.
        Assert.Equal(1, f.World.SaveStore.GetInt("_seed"));
        var sequence = Enumerable.Range(0, 5).Select(_ => KMath.Random(0f, 100f)).ToArray();

        // A second world has no seed and a generator of its own; the first one's draws go on untouched.
        using var g = GameFixture.Create();
        Assert.Null(KMath.FixedSeed);
        Assert.Equal(0, KMath.LastSeed);
        KMath.Random(0f, 100f);
        // KMath works on the current world, so the first one has to be made current again before
        // it is reseeded. SetSeed(42) then puts its generator back at the start and the five draws
        // repeat.
        World.Current = f.World;
        KMath.SetSeed(42);
        Assert.Equal(sequence, Enumerable.Range(0, 5).Select(_ => KMath.Random(0f, 100f)).ToArray());
    }

    [Fact]
    public void Draws_made_before_any_world_still_vary()
    {
        float[] draws = Array.Empty<float>();
        // A fresh thread has no current world.
        var t = new Thread(() => draws = Enumerable.Range(0, 5).Select(_ => KMath.Random(0f, 100f)).ToArray());
        t.Start();
        // The join guarantees that the array is filled before it is read. Five distinct values
        // rule out a constant fallback.
        t.Join();
        Assert.Equal(5, draws.Distinct().Count());
    }

    /// <summary>
    /// 2.5 and 3.5 both go to the even neighbour, 2 and 4; a value off the half, such as 2.6,
    /// rounds to the nearest integer.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.6f, 3)]
    public void Round_sends_halves_to_even(float value, int expected) => Assert.Equal(expected, KMath.Round(value));

    /// <summary>
    /// Counts how often each value is drawn. A draw must lie in 0 to size - 1; a value outside,
    /// including the -1 of a failed index search, throws and fails the test.
    /// </summary>
    private static int[] Histogram(Func<int> draw, int size, int n = 40000)
    {
        var h = new int[size];
        for (int i = 0; i < n; i++) h[draw()]++;
        return h;
    }

    /// <summary>
    /// The weights are those of a uniform float rounded to an integer. Over 0 to 2, the value 1
    /// collects 0.5 to 1.5 while 0 and 2 get half a unit each, a ratio of 2. With just 0 and 1 both
    /// are ends and come out equal.
    /// </summary>
    [Fact]
    public void Integer_random_gives_the_ends_half_the_weight_of_inner_values()
    {
        using var f = GameFixture.Create();
        KMath.SetSeed(7);
        var two = Histogram(() => KMath.Random(0, 1), 2);
        Assert.InRange(two[0] / (double)two[1], 0.9, 1.1);
        var three = Histogram(() => KMath.Random(0, 2), 3);
        Assert.InRange(three[1] / (double)three[0], 1.8, 2.2);
        Assert.InRange(three[1] / (double)three[2], 1.8, 2.2);
    }

    [Fact]
    public void Random_element_of_three_picks_the_middle_about_half_the_time()
    {
        using var f = GameFixture.Create();
        KMath.SetSeed(11);
        var items = new[] { "a", "b", "c" };
        var h = Histogram(() => Array.IndexOf(items, items.GetRandomElement()), 3);
        // The index is drawn with the same end weighting, so about 20000 of the 40000 draws hit
        // "b" and about 10000 hit "a".
        Assert.InRange(h[1] / 40000.0, 0.47, 0.53);
        Assert.InRange(h[0] / 40000.0, 0.22, 0.28);
    }

    [Fact]
    public void Random_element_of_a_missing_or_empty_collection_names_the_kind()
    {
        Assert.Equal("You trying to get random element from null or empty array!",
            Assert.Throws<ArgumentException>(() => Array.Empty<int>().GetRandomElement()).Message);
        // A list whose first element is null counts as empty, even though "x" follows, and the
        // message says list where the one above says array.
        Assert.Equal("You trying to get random element from null or empty list!",
            Assert.Throws<ArgumentException>(() => new List<string?> { null, "x" }.GetRandomElement()).Message);
        List<int>? none = null;
        Assert.Throws<ArgumentException>(() => none.GetRandomElement());
    }

    [Fact]
    public void Null_or_empty_looks_at_the_first_element_only()
    {
        Assert.True(new List<string?> { null, "b" }.IsNullOrEmpty());
        Assert.False(new List<string?> { "a", null }.IsNullOrEmpty());
        // The first element is compared with null, not with the type's default, so a leading 0
        // counts as present.
        Assert.False(new[] { 0 }.IsNullOrEmpty());
        Assert.True(new int?[] { null, 1 }.IsNullOrEmpty());
        Assert.True(((int[]?)null).IsNullOrEmpty());
    }

    [Fact]
    public void Random_values_stay_in_their_closed_ranges()
    {
        using var f = GameFixture.Create();
        KMath.SetSeed(3);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(KMath.Random(-2f, 3f), -2f, 3f);
            // The float bounds lose their fractions: 1.9 to 4.9 allows 1 to 4, and a 5 from
            // rounding up would fail.
            Assert.InRange(KMath.RandomInt(new Vector2(1.9f, 4.9f)), 1, 4);
            Assert.Contains(KMath.RandomSign(), new[] { -1, 1 });
            var p = KMath.RandomPointInsideBox(2f, 3f, 4f, includeNegative: false);
            Assert.True(p.X is >= 0 and <= 2 && p.Y is >= 0 and <= 3 && p.Z is >= 0 and <= 4);
            Assert.Equal(0f, KMath.RandomPointInsideBox2D(5f).Z);
        }
    }

    [Fact]
    public void Shuffle_returns_a_new_collection_with_the_same_elements()
    {
        using var f = GameFixture.Create();
        var input = Enumerable.Range(0, 20).ToArray();
        var shuffled = input.Shuffle();
        Assert.NotSame(input, shuffled);
        // The shuffle must not reorder its input; the comparisons below rely on that too.
        Assert.Equal(Enumerable.Range(0, 20), input);
        Assert.Equal(input, shuffled.OrderBy(x => x));
        // An unchanged order has odds of 1 in 20 factorial, so this check does not fail by chance
        // in practice.
        Assert.NotEqual(input, shuffled);
        Assert.Equal(input, input.ToList().Shuffle().OrderBy(x => x));
    }

    [Fact]
    public void IndexOf_never_matches_missing_elements()
    {
        var items = new List<string?> { null, "a", "b", "a" };
        // The cast selects the extension method. The list's own IndexOf would find null at index
        // 0, whereas the extension gives -1 for it. Of the two "a" entries the earlier index is
        // returned.
        Assert.Equal(1, ((IEnumerable<string?>)items).IndexOf("a"));
        Assert.Equal(-1, ((IEnumerable<string?>)items).IndexOf(null));
        Assert.Equal(-1, ((IEnumerable<string?>)items).IndexOf("z"));
    }

    /// <summary>
    /// The angle runs from the first vector to the second. From up to right is a quarter turn
    /// clockwise, hence 270 and not -90. Length plays no part: (2, 0) and (5, 0) give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f, 270f)]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(2f, 0f, 5f, 0f, 0f)]
    public void Angle360_is_counter_clockwise_in_zero_to_360(float x1, float y1, float x2, float y2, float expected) =>
        Assert.Equal(expected, MathSugar.Angle360(new Vector2(x1, y1), new Vector2(x2, y2)), 3);

    [Fact]
    public void Angle360_measures_around_the_given_origin()
    {
        // Seen from (1, 1) the points become (1, 0) and (0, 1), a quarter turn counter-clockwise.
        Assert.Equal(90f, MathSugar.Angle360(new Vector2(2, 1), new Vector2(1, 2), new Vector2(1, 1)), 3);
    }

    /// <summary>
    /// The result is the larger end plus the factor times the width: 4 + 0.5 * (4 - 2) = 5, in
    /// either order of the ends. A factor of 0 gives the larger end itself.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 4f, 5f)]
    [InlineData(0.5f, 4f, 2f, 5f)]
    [InlineData(0f, 1f, 3f, 3f)]
    public void FactorRange_extends_beyond_the_larger_end(float factor, float min, float max, float expected) =>
        Assert.Equal(expected, MathSugar.FactorRange(factor, min, max));

    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(20f, 2f)]
    [InlineData(2.5f, 0.5f)]
    public void Range_curve_with_ends_in_either_order(float value, float expected)
    {
        // The value's place between the smaller and the larger end, held to 0 to 1, goes through
        // the curve and is multiplied by the factor. So 2.5 gives 0.25 * 2 = 0.5, and 20 is cut to
        // 1 and gives 2.
        var c = new RangeCurve { range = new Vector2(10, 0), factor = 2f, curve = KCurve.Linear() };
        Assert.Equal(expected, c.Compute(value), 5);
    }

    [Fact]
    public void Closest_keeps_the_earlier_on_a_tie()
    {
        using var f = GameFixture.Create();
        var a = f.Entity("A").At(new Vector3(1, 0, 0)).Transform;
        var b = f.Entity("B").At(new Vector3(-1, 0, 0)).Transform;
        var c = f.Entity("C").At(new Vector3(0, 0, 3)).Transform;
        Assert.Same(a, Vector3.Zero.Closest(new[] { a, b, c }));
        // Both lie at distance 1; swapping their order swaps the winner, so the position in the
        // collection decides and not the entity.
        Assert.Same(b, Vector3.Zero.Closest(new List<Transform> { b, a }));
        Assert.Same(c, new Vector3(0, 0, 2).Closest(new[] { a, b, c }));
        Assert.Throws<ArgumentException>(() => Vector3.Zero.Closest(Array.Empty<Transform>()));
    }

    [Fact]
    public void Clamps_limits_and_range_tests()
    {
        Assert.Equal(2f, 5f.Clamp(new Vector2(0, 2)));
        Assert.Equal(-3, (-7).Clamp(-3, 3));
        // The limit applies to the size of each component and keeps its sign: 4 becomes 1, -9
        // becomes -2 and 0 stays 0.
        Assert.Equal(new Vector3(1, -2, 0), new Vector3(4, -9, 0).SignedClamp(new Vector3(1, 2, 3)));
        Assert.Equal(3f, 5f.LimitMax(3f));
        Assert.True(new Vector3(0, 0, 0).InRange(new Vector3(0.99f, 0, 0), 1f));
        // The range is exclusive: a distance equal to it is outside.
        Assert.False(new Vector3(0, 0, 0).InRange(new Vector3(1, 0, 0), 1f));
        // The height difference of 10 is ignored, which leaves 0.5.
        Assert.True(new Vector3(0, 0, 0).InRangeIgnoreY(new Vector3(0.5f, 10, 0), 1f));
        Assert.True(KMath.Almost(1f, 1.009f));
        Assert.False(KMath.AlmostZero(0.01f));
        Assert.Equal(new Vector3(1, 2, 0), new[] { new Vector3(0, 1, 0), new Vector3(2, 3, 0) }.Average());
    }

    [Fact]
    public void Vector_property_objects_write_one_component()
    {
        using var f = GameFixture.Create();
        var t = f.Entity("E").At(new Vector3(1, 2, 3)).Transform;
        // The returned object is tied to the transform, so setting y writes through to its
        // position and keeps x and z.
        var p = t.Position();
        p.y = 9;
        Assert.Equal(new Vector3(1, 9, 3), t.Position);
        Assert.Equal(1f, p.x);
        Transform? none = null;
        // Position() is an extension method, so it can be called on null and throws its own
        // exception with "target" as the message.
        Assert.Equal("target", Assert.Throws<NullReferenceException>(() => none.Position()).Message);
    }

    [Fact]
    public void Clear_children_destroys_them_at_once()
    {
        using var f = GameFixture.Create();
        var root = f.Entity("Root");
        var a = f.Entity("A", root);
        var b = f.Entity("B", root);
        Assert.Same(b.Transform, root.Transform.GetLastChild());
        Assert.Equal(new[] { a.Transform, b.Transform }, root.Transform.GetChildTransforms());
        // No step runs between this call and the checks, so the children have to be destroyed and
        // detached within the call itself.
        root.Transform.ClearChildren();
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Equal(0, root.Transform.ChildCount);
    }
}
