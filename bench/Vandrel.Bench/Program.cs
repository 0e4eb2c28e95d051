/*
 * Reads the command line, runs the chosen scenarios one after another and reports their figures.
 * Main sends a render-child call to a single window run and everything else to Run, which prints
 * each scenario's document as it finishes and writes the JSON file at the end. Document fixes the
 * shape that Table.Print reads back: a scenario name, optional facts about the run, and the rows
 * under "results".
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vandrel.Bench;

/// <summary>Runs the benchmark scenarios: prints a table and optionally writes the same figures as JSON.</summary>
public static class Program
{
    private static readonly string[] All = { "sensing", "level", "render", "startup" };

    /// <summary>
    /// Returns 2 with just the message for an ArgumentException, which is how bad options and
    /// unknown scene names are reported; other exceptions are not caught here.
    /// </summary>
    public static int Main(string[] args)
    {
        try
        {
            // Checked before the normal parse, which would reject this word as an unknown
            // scenario.
            if (args.Length > 0 && args[0] == "render-child") return RenderChild(args);
            return Run(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
    }

    private static int Run(string[] args)
    {
        string? json = null, scene = null, shots = null, frameLog = null;
        int[]? enemies = null;
        var scenarios = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--json": json = Value(args, ref i); break;
                case "--scene": scene = Value(args, ref i); break;
                case "--screenshots": shots = Value(args, ref i); break;
                case "--frame-log": frameLog = Value(args, ref i); break;
                case "--enemies": enemies = Counts(Value(args, ref i)); break;
                default:
                    if (!All.Contains(args[i])) throw new ArgumentException($"bench: unknown scenario or option '{args[i]}' (scenarios: {string.Join(", ", All)})");
                    scenarios.Add(args[i]);
                    break;
            }
        }
        // No names means every scenario. The filter below walks All, so a name given twice still
        // runs once: "render sensing render" runs sensing, then render.
        if (scenarios.Count == 0) scenarios.AddRange(All);
        // Always in the same order, sensing first: what ran before in the process changes how fast
        // the sensing scenario's brute-force scan goes (see the README).
        scenarios = All.Where(scenarios.Contains).ToList();

        var documents = new JsonArray();
        foreach (var s in scenarios)
        {
            // The last arm stands for "startup", since the parse let only names from All through;
            // a name added to All needs its own arm here or it would run StartupBench. A null
            // enemies lets the level and render scenarios use their own counts.
            JsonObject result = s switch
            {
                "sensing" => SensingBench.Run(),
                "level" => LevelBench.Run(BenchScenes.Find(scene ?? RealLevelScene.Name), enemies),
                "render" => RenderBench.Run(BenchScenes.Find(scene ?? RealLevelScene.Name), shots, frameLog, enemies),
                _ => StartupBench.Run(),
            };
            Table.Print(result);
            documents.Add(result);
        }
        if (json != null)
        {
            // One scenario is written as a bare object and several as an array, so a reader of the
            // file must accept both.
            JsonNode doc = documents.Count == 1 ? documents[0]!.DeepClone() : documents;
            File.WriteAllText(json, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            Console.WriteLine($"bench: wrote {json}");
        }
        return 0;
    }

    /// <summary>render-child N --scene NAME [--screenshot FILE]: one window run, started by the render scenario.</summary>
    private static int RenderChild(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], out int enemies) || enemies < 0)
            throw new ArgumentException("bench: render-child needs an enemy count");
        // This default differs from Run's, which is the real level; the render scenario passes
        // --scene explicitly, so it matters only for a child started by hand.
        string scene = CrowdScene.Name;
        string? shot = null, frameLog = null;
        for (int i = 2; i < args.Length; i++)
        {
            if (args[i] == "--scene") scene = Value(args, ref i);
            else if (args[i] == "--screenshot") shot = Value(args, ref i);
            else if (args[i] == "--frame-log") frameLog = Value(args, ref i);
            else throw new ArgumentException($"bench: unknown render-child option '{args[i]}'");
        }
        return RenderBench.Child(BenchScenes.Find(scene), enemies, shot, frameLog);
    }

    /// <summary>A comma-separated list of enemy counts, each a whole number of 1 or more.</summary>
    private static int[] Counts(string list)
    {
        // Empty entries are dropped, so "1000,,5000" gives two counts. NumberStyles.None refuses
        // signs and separators, and a number too large for an int fails as well.
        var parts = list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var counts = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out counts[i]) || counts[i] < 1)
                throw new ArgumentException($"bench: --enemies takes counts like 1000,5000, not '{list}'");
        if (counts.Length == 0) throw new ArgumentException("bench: --enemies needs at least one count");
        return counts;
    }

    /// <summary>
    /// Leaves i on the value it returns, so the caller's loop increment moves on to the next
    /// option.
    /// </summary>
    private static string Value(string[] args, ref int i)
    {
        if (i + 1 >= args.Length) throw new ArgumentException($"bench: {args[i]} needs a value");
        return args[++i];
    }

    /// <summary>The document of one scenario: {"scenario": NAME, "results": [ROW, ...]}.</summary>
    public static JsonObject Document(string name, IEnumerable<JsonObject> rows, JsonObject? about = null)
    {
        var results = new JsonArray();
        // A JSON node can have only one parent, so the rows must not already belong to another
        // document.
        foreach (var r in rows) results.Add(r);
        var doc = new JsonObject { ["scenario"] = name };
        // These values already belong to about, and a node with a parent can't be attached again,
        // hence the clones.
        if (about != null)
            foreach (var (k, v) in about) doc[k] = v?.DeepClone();
        doc["results"] = results;
        return doc;
    }
}

/// <summary>Prints a scenario's rows as an aligned table.</summary>
internal static class Table
{
    public static void Print(JsonObject doc)
    {
        Console.WriteLine();
        Console.WriteLine(doc["scene"] is JsonNode scene ? $"== {doc["scenario"]} ({scene})" : $"== {doc["scenario"]}");
        var rows = doc["results"]!.AsArray().Select(r => r!.AsObject()).ToList();
        if (rows.Count == 0) { Console.WriteLine("(no rows)"); return; }
        // Columns are the union of the rows' keys in first-seen order; a row without a key gets a
        // blank cell.
        var cols = rows.SelectMany(r => r.Select(p => p.Key)).Distinct().ToList();
        var cells = rows.Select(r => cols.Select(c => r[c]?.ToJsonString() ?? "").ToList()).ToList();
        // Each column is as wide as its longest text, header included: "enemies" over "10000"
        // gives 7.
        var widths = cols.Select((c, i) => Math.Max(c.Length, cells.Max(r => r[i].Length))).ToList();
        Console.WriteLine(string.Join("  ", cols.Select((c, i) => c.PadLeft(widths[i]))));
        foreach (var r in cells) Console.WriteLine(string.Join("  ", r.Select((v, i) => v.PadLeft(widths[i]))));
    }
}
