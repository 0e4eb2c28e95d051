/*
 * Turns the argument list into a RunOptions in one left-to-right pass, then checks the rule that
 * ties two options together. Parse takes an option's value through a local function that moves the
 * loop index, and checks it inline or in PositiveInt or NonEmpty. Bad input ends the parse with a
 * UsageException, so a caller gets a fully checked result or none. A repeated option overwrites
 * its earlier value.
 */
using System.Globalization;

namespace Vandrel.Desktop.Host;

/// <summary>The options of one run, as parsed from the command line.</summary>
public sealed class RunOptions
{
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public string? Scene { get; set; }
    public bool Autoplay { get; set; }
    public AutoplaySkill AutoplaySkill { get; set; } = AutoplaySkill.Normal;
    public string? SaveDir { get; set; }
    /// <summary>
    /// Null means no --seed was given, which keeps an explicit 0 distinct from it.
    /// </summary>
    public int? Seed { get; set; }
    public string? Screenshot { get; set; }
    public string? Report { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public bool Help { get; set; }
    /// <summary>A developer run: cheat keys and the console button in the level scene, gizmos in the window.</summary>
    public bool Dev { get; set; }
}

/// <summary>How well the built-in player plays.</summary>
public enum AutoplaySkill { Normal, Weak }

/// <summary>A command line that cannot be run; the message is one line for the user.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>Parses the executable's options (see the README).</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: Vandrel [--headless] [--frames N] [--scene NAME] [--autoplay] [--autoplay-skill normal|weak] [--save-dir DIR] [--seed N] " +
        "[--screenshot FILE] [--report FILE] [--window WxH] [--dev]";

    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i onto the value so the loop does not read it as an option; call it once per
            // option. A next argument starting with "--" counts as a missing value, but a single
            // dash passes: "--seed -5" gives -5, while "--frames --dev" throws.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--dev": o.Dev = true; break;
                // Only sets a flag: parsing goes on, so a bad option after it still throws.
                case "--help" or "-h": o.Help = true; break;
                case "--autoplay-skill":
                {
                    var v = Value();
                    o.AutoplaySkill = v switch
                    {
                        "normal" => AutoplaySkill.Normal,
                        "weak" => AutoplaySkill.Weak,
                        _ => throw new UsageException($"--autoplay-skill expects 'normal' or 'weak', got '{v}'"),
                    };
                    // Naming a skill also turns autoplay on, without a separate --autoplay.
                    o.Autoplay = true;
                    break;
                }
                case "--frames": o.Frames = PositiveInt(a, Value()); break;
                case "--scene": o.Scene = NonEmpty(a, Value()); break;
                case "--save-dir": o.SaveDir = NonEmpty(a, Value()); break;
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        throw new UsageException($"--seed expects a whole number, got '{v}'");
                    o.Seed = seed;
                    break;
                }
                case "--screenshot": o.Screenshot = NonEmpty(a, Value()); break;
                case "--report": o.Report = NonEmpty(a, Value()); break;
                case "--window":
                {
                    var v = Value();
                    var parts = v.Split('x', 'X');
                    // The length test comes first so that parts[1] is read only when it exists.
                    // NumberStyles.None takes digits alone, so signs and spaces fail. "1280x720"
                    // passes; "1280x720x2" has three parts and "1280x32" is under the minimum.
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 64 || h < 64 || w > 8192 || h > 8192)
                        throw new UsageException($"--window expects WIDTHxHEIGHT between 64 and 8192, got '{v}'");
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    break;
                }
                default:
                    throw new UsageException($"unknown option '{a}'");
            }
        }
        // Tested after the loop, so the two options clash in whichever order they were given.
        if (o.Headless && o.Screenshot != null)
            throw new UsageException("--screenshot needs the window; drop --headless (use xvfb-run -a without a display)");
        return o;
    }

    private static int PositiveInt(string option, string v)
    {
        // Signs already fail to parse here, so the n <= 0 test is what rejects "0".
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new UsageException($"{option} expects a positive whole number, got '{v}'");
        return n;
    }

    private static string NonEmpty(string option, string v)
    {
        // Blank values are refused, but others come back untrimmed.
        if (string.IsNullOrWhiteSpace(v)) throw new UsageException($"{option} expects a non-empty value");
        return v;
    }
}
