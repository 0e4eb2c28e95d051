/// <summary>The kinds of things the finish screen can unlock (stored in assets, compared numerically).</summary>
public enum UnlockableType
{
    Member = 1,
}
