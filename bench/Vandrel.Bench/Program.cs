using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vandrel.Bench;

/// <summary>Runs the benchmark scenarios: prints a table and optionally writes the same figures as JSON.</summary>
public static class Program
{
    private static readonly string[] All = { "sensing", "level", "render", "startup" };

    public static int Main(string[] args)
    {
        string? json = null;
        var scenarios = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--json")
            {
                if (i + 1 >= args.Length) { Console.Error.WriteLine("bench: --json needs a file"); return 2; }
                json = args[++i];
            }
            else if (All.Contains(args[i])) scenarios.Add(args[i]);
            else { Console.Error.WriteLine($"bench: unknown scenario or option '{args[i]}' (scenarios: {string.Join(", ", All)})"); return 2; }
        }
        if (scenarios.Count == 0) scenarios.AddRange(All);

        var documents = new JsonArray();
        foreach (var s in scenarios)
        {
            JsonObject result = s switch
            {
                "sensing" => SensingBench.Run(),
                "level" => LevelBench.Run(),
                "render" => RenderBench.Run(),
                _ => StartupBench.Run(),
            };
            Table.Print(result);
            documents.Add(result);
        }
        if (json != null)
        {
            JsonNode doc = documents.Count == 1 ? documents[0]!.DeepClone() : documents;
            File.WriteAllText(json, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            Console.WriteLine($"bench: wrote {json}");
        }
        return 0;
    }

    /// <summary>The document of one scenario: {"scenario": NAME, "results": [ROW, ...]}.</summary>
    public static JsonObject Document(string name, IEnumerable<JsonObject> rows)
    {
        var results = new JsonArray();
        foreach (var r in rows) results.Add(r);
        return new JsonObject { ["scenario"] = name, ["results"] = results };
    }
}

/// <summary>Prints a scenario's rows as an aligned table.</summary>
internal static class Table
{
    public static void Print(JsonObject doc)
    {
        Console.WriteLine();
        Console.WriteLine($"== {doc["scenario"]}");
        var rows = doc["results"]!.AsArray().Select(r => r!.AsObject()).ToList();
        if (rows.Count == 0) { Console.WriteLine("(no rows)"); return; }
        var cols = rows.SelectMany(r => r.Select(p => p.Key)).Distinct().ToList();
        var cells = rows.Select(r => cols.Select(c => r[c]?.ToJsonString() ?? "").ToList()).ToList();
        var widths = cols.Select((c, i) => Math.Max(c.Length, cells.Max(r => r[i].Length))).ToList();
        Console.WriteLine(string.Join("  ", cols.Select((c, i) => c.PadLeft(widths[i]))));
        foreach (var r in cells) Console.WriteLine(string.Join("  ", r.Select((v, i) => v.PadLeft(widths[i]))));
    }
}
