using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Vandrel.Engine;

namespace Vandrel.Bench;

/// <summary>
/// Nearest-enemy sensor queries through the physics grid against a brute-force scan of every
/// collider, over the same scene and the same query points; the answers must agree.
/// </summary>
internal static class SensingBench
{
    private const float SensorRadius = 8f;
    private const int Queries = 20_000;

    public static JsonObject Run()
    {
        var rows = new List<JsonObject>();
        Measure(1000); // a throwaway round, so the JIT has settled both paths before the first row counts
        foreach (int n in new[] { 100, 1000, 5000 }) rows.Add(Measure(n));
        return Program.Document("sensing", rows);
    }

    private static JsonObject Measure(int enemies)
    {
        var world = new World();
        int enemyLayer = 9;
        world.Physics.Layers.SetName(enemyLayer, "Enemy");
        var rng = new Random(1234 + enemies);
        // Enemies crowd a square around the squad, denser as there are more of them (as in a level).
        float half = MathF.Sqrt(enemies) * 1.6f + 10f;
        var colliders = new SphereCollider[enemies];
        using (world.Batch())
        {
            for (int i = 0; i < enemies; i++)
            {
                var e = world.CreateEntity("Enemy", new Vector3(Next(rng, half), 0.5f, Next(rng, half)));
                e.Layer = enemyLayer;
                var c = e.AddComponent<SphereCollider>();
                c.Radius = 0.5f;
                colliders[i] = c;
            }
        }
        world.Step(1f / 60f); // let the grid take them in
        var points = new Vector3[Queries];
        for (int i = 0; i < Queries; i++) points[i] = new Vector3(Next(rng, half * 0.5f), 0.5f, Next(rng, half * 0.5f));

        var buffer = new Collider[100]; // the sensor's default capacity
        int mask = 1 << enemyLayer;
        var gridAnswers = new Collider?[Queries];
        var bruteAnswers = new Collider?[Queries];

        // Warm both paths up until the JIT has settled, then keep the best of a few passes.
        double gridNs = double.MaxValue, bruteNs = double.MaxValue;
        for (int pass = 0; pass < 4; pass++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Queries; i++) gridAnswers[i] = Grid(world, points[i], buffer, mask);
            if (pass > 0) gridNs = Math.Min(gridNs, sw.Elapsed.TotalNanoseconds / Queries);
            int count = enemies >= 5000 ? Queries / 4 : Queries;
            sw.Restart();
            for (int i = 0; i < count; i++) bruteAnswers[i] = Brute(colliders, points[i]);
            if (pass > 0) bruteNs = Math.Min(bruteNs, sw.Elapsed.TotalNanoseconds / count);
        }
        for (int i = 0; i < Queries; i++) bruteAnswers[i] = Brute(colliders, points[i]);

        bool equal = true;
        int found = 0;
        for (int i = 0; i < Queries; i++)
        {
            if (gridAnswers[i] != null) found++;
            if (gridAnswers[i] == bruteAnswers[i]) continue;
            // A tie in distance may pick either; anything else is a wrong answer.
            float a = gridAnswers[i] == null ? float.NaN : Vector3.Distance(points[i], gridAnswers[i]!.Transform.Position);
            float b = bruteAnswers[i] == null ? float.NaN : Vector3.Distance(points[i], bruteAnswers[i]!.Transform.Position);
            if (!(MathF.Abs(a - b) < 1e-5f)) { equal = false; break; }
        }
        return new JsonObject
        {
            ["enemies"] = enemies,
            ["gridNsPerQuery"] = Math.Round(gridNs, 1),
            ["bruteNsPerQuery"] = Math.Round(bruteNs, 1),
            ["ratio"] = Math.Round(bruteNs / gridNs, 1),
            ["equal"] = equal,
            ["hitRate"] = Math.Round((double)found / Queries, 3),
        };
    }

    private static float Next(Random rng, float half) => (float)(rng.NextDouble() * 2 - 1) * half;

    private static Collider? Grid(World world, Vector3 p, Collider[] buffer, int mask)
    {
        int n = world.Physics.OverlapSphere(p, SensorRadius, buffer, mask);
        Collider? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float d = Vector3.DistanceSquared(p, buffer[i].Transform.Position);
            if (d < bestD) { bestD = d; best = buffer[i]; }
        }
        return best;
    }

    private static Collider? Brute(SphereCollider[] all, Vector3 p)
    {
        Collider? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < all.Length; i++)
        {
            var c = all[i];
            var centre = c.Transform.Position;
            float reach = SensorRadius + c.Radius;
            float d = Vector3.DistanceSquared(p, centre);
            if (d > reach * reach) continue;
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }
}
