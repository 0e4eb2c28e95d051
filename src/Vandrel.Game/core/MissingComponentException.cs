namespace Kestrow.Utilities;

/// <summary>A required component was not found by a lookup.</summary>
public sealed class MissingComponentException : Exception
{
    public MissingComponentException(string message) : base(message) { }
}
