using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>Null-or-empty tests, random element, shuffle, for-each and index-of over lists, arrays and sequences.</summary>
public static class EnumerableSugar
{
    public const string EmptyListMessage = "You trying to get random element from null or empty list!";
    public const string EmptyArrayMessage = "You trying to get random element from null or empty array!";

    /// <summary>True when the collection is missing, empty, or its first element is missing (destroyed counts as missing; a plain number never does).</summary>
    public static bool IsNullOrEmpty<T>(this IReadOnlyList<T>? list) => list == null || list.Count == 0 || IsMissing(list[0]);

    public static bool IsNullOrEmpty<T>(this T[]? array) => array == null || array.Length == 0 || IsMissing(array[0]);

    public static bool IsNullOrEmpty<T>(this List<T>? list) => list == null || list.Count == 0 || IsMissing(list[0]);

    private static bool IsMissing<T>(T value) => value is null || (value is Component c && c.IsDestroyed) || (value is Entity e && e.IsDestroyed);

    /// <summary>The element at <c>KMath.Random(0, count − 1)</c>: inner elements come twice as often as the two ends.</summary>
    public static T GetRandomElement<T>(this T[]? array)
    {
        if (array.IsNullOrEmpty()) throw new ArgumentException(EmptyArrayMessage);
        return array![KMath.Random(0, array.Length - 1)];
    }

    public static T GetRandomElement<T>(this List<T>? list)
    {
        if (list.IsNullOrEmpty()) throw new ArgumentException(EmptyListMessage);
        return list![KMath.Random(0, list.Count - 1)];
    }

    public static T GetRandomElement<T>(this IReadOnlyList<T>? list)
    {
        if (list.IsNullOrEmpty()) throw new ArgumentException(EmptyListMessage);
        return list![KMath.Random(0, list.Count - 1)];
    }

    /// <summary>A new list with the same elements in a random order; the input stays as it is.</summary>
    /// <remarks>
    /// The list overloads exist so that lists and arrays never bind to <c>System.Linq.Enumerable.Shuffle</c>
    /// (which draws from another generator); a plain sequence is shuffled with <c>EnumerableSugar.Shuffle(seq)</c>.
    /// </remarks>
    public static List<T> Shuffle<T>(this List<T> list) => Shuffle((IEnumerable<T>)list);

    public static List<T> Shuffle<T>(this IReadOnlyList<T> list) => Shuffle((IEnumerable<T>)list);

    public static List<T> Shuffle<T>(this IEnumerable<T> sequence)
    {
        var list = new List<T>(sequence);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = KMath.RandomIndex(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    public static T[] Shuffle<T>(this T[] array)
    {
        var copy = (T[])array.Clone();
        for (int i = copy.Length - 1; i > 0; i--)
        {
            int j = KMath.RandomIndex(i + 1);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return copy;
    }

    public static IEnumerable<T> ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        foreach (var item in sequence) action(item);
        return sequence;
    }

    /// <summary>Position of the first present element equal to <paramref name="instance"/>; −1 when none. Missing elements never match.</summary>
    public static int IndexOf<T>(this IEnumerable<T> sequence, T instance)
    {
        int i = 0;
        var cmp = EqualityComparer<T>.Default;
        foreach (var item in sequence)
        {
            if (!IsMissing(item) && cmp.Equals(item, instance)) return i;
            i++;
        }
        return -1;
    }
}
