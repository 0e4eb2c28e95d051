using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>Before its first frame, gives its interface text and its screen text (each that exists) a random phrase of its list.</summary>
public class RandomPhraseLabel : SmartScript
{
    public const string NoTextMessage = "text wanted to have default font";

    public string[] _phrases = Array.Empty<string>();

    protected override void OnStart()
    {
        var text = Get<Text>();
        var worldText = Get<ScreenText>();
        if (text == null && worldText == null) throw new NullReferenceException(NoTextMessage);
        if (text != null) text.Value = _phrases.GetRandomElement();
        if (worldText != null) worldText.Text = _phrases.GetRandomElement();
    }
}
