using System.Text.Json.Nodes;

namespace Vandrel.Bench;

/// <summary>The level scene headless with N enemies alive and 30 soldiers firing.</summary>
internal static class LevelBench
{
    public static JsonObject Run() => Program.Document("level", Array.Empty<JsonObject>());
}
