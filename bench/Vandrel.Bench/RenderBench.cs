using System.Text.Json.Nodes;

namespace Vandrel.Bench;

/// <summary>The window drawing the level scene with N enemies on screen.</summary>
internal static class RenderBench
{
    public static JsonObject Run() => Program.Document("render", Array.Empty<JsonObject>());
}
