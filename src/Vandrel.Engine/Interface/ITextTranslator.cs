namespace Vandrel.Engine;

/// <summary>
/// Turns the texts an interface is authored with into the language the player chose. Texts ask it
/// when their value or <see cref="Version"/> changes, so a translator must give the same answer for
/// the same text until it bumps its version.
/// </summary>
public interface ITextTranslator
{
    /// <summary>Bumped whenever the answers change (another language was chosen).</summary>
    int Version { get; }

    /// <summary>The text to show for <paramref name="source"/>; the source itself when it has no translation.</summary>
    string Translate(string source);
}
