/*
 * Builds the playground's objects from primitive shapes, colliders and behaviour components, which
 * do the work once the level runs. Pad is the shared trigger plate: Lamp and TotemStep each put
 * their own reaction on one. Totem has to run before TotemStep, which needs the switcher it
 * returns. Trees, totem pads and the finish line take their place across the lane from
 * PlaygroundLaneHalfWidth and follow when it changes, while the lamp, the totem and the stack
 * stand where the caller puts them.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Common;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>The Playground's switches, props and finish line.</summary>
public static partial class ContentRegistry
{
    /// <summary>A trigger pad on the lane (a flat plate) that reacts to the player.</summary>
    private static Entity Pad(World w, string name, Vector3 at, Vector3 size, Color colour)
    {
        // Only X and Z of the size count; callers pass 0 for Y. The plate is 0.08 thick and raised
        // by half of that, so it rests on the ground.
        var pad = w.CreateEntity(name, at);
        Shape(pad.Transform, "Plate", PrimitiveShape.Box, new Vector3(size.X, 0.08f, size.Z), colour, new Vector3(0, 0.04f, 0));
        var box = pad.AddComponent<BoxCollider>();
        // The trigger is much taller than the plate, from the ground up to 2, so it catches a body
        // standing on the pad and not just something touching the floor.
        box.Size = new Vector3(size.X, 2f, size.Z);
        box.Center = new Vector3(0, 1f, 0);
        box.IsTrigger = true;
        return pad;
    }

    /// <summary>A post of four stages beside the lane; each pad the squad crosses moves it one stage on.</summary>
    private static FactorGameObjectSwitcher Totem(World w, Vector3 at)
    {
        var e = w.CreateEntity("Totem", at);
        var colours = new[] { new Color(0.5f, 0.5f, 0.55f), new Color(0.95f, 0.4f, 0.3f), new Color(1f, 0.8f, 0.2f), new Color(0.35f, 0.9f, 0.45f) };
        // Stage i is a column of i + 1 blocks, all in the stage's own colour. Blocks are 0.9 high
        // and set 1 apart, so the first spans 0 to 0.9 and the second 1 to 1.9.
        for (int i = 0; i < colours.Length; i++)
        {
            var stage = w.CreateEntity("Stage " + i, e.Transform);
            for (int k = 0; k <= i; k++)
                Shape(stage.Transform, "Block", PrimitiveShape.Box, new Vector3(1.2f, 0.9f, 1.2f), colours[i], new Vector3(0, 0.45f + k * 1f, 0), unlit: false);
        }
        // Gets no list of stages here; they are the totem's direct children, created in order from
        // lowest to highest. Keep that order and add no other children.
        return e.AddComponent<FactorGameObjectSwitcher>();
    }

    private static void TotemStep(World w, FactorGameObjectSwitcher totem, float z)
    {
        // The pad is 16 wide around a point 3 inside the left edge, so it runs from 5 outside the
        // lane to 11 inside it.
        var pad = Pad(w, "Totem Pad", new Vector3(-PlaygroundLaneHalfWidth + 3f, 0, z), new Vector3(16f, 0f, 1f), new Color(0.5f, 0.5f, 0.6f, 0.6f));
        // The action holds the totem's switcher itself, so several pads can share one totem and
        // their steps add up: three pads add 0.9.
        pad.AddComponent<DoActionOnPlayerEnter>()._action.Add(() => totem.factor += 0.3f);
    }

    /// <summary>A pad that lights a lamp over the lane.</summary>
    private static void Lamp(World w, Vector3 at)
    {
        var lamp = w.CreateEntity("Lamp", at + new Vector3(5f, 0, 4f));
        Shape(lamp.Transform, "Pole", PrimitiveShape.Cylinder, new Vector3(0.25f, 4f, 0.25f), new Color(0.3f, 0.3f, 0.35f), new Vector3(0, 2f, 0), unlit: false);
        // The sphere is an entity of its own, apart from the pole, so switching it leaves the pole
        // standing. Its particles hang on it and go on and off with it.
        var light = Shape(lamp.Transform, "Light", PrimitiveShape.Sphere, new Vector3(1.1f), new Color(1f, 0.95f, 0.6f), new Vector3(0, 4.3f, 0)).Entity;
        var glow = light.AddComponent<ParticleSystem>();
        glow.RateOverTime = 20f;
        glow.StartSpeed = new FloatRange(0.5f, 1.5f);
        glow.StartSize = new FloatRange(0.15f, 0.3f);
        glow.StartColor = new Color(1f, 0.9f, 0.4f);
        glow.Shape = ParticleShape.Sphere;
        // Must start off, since the pad only ever sets the target active; otherwise crossing it
        // would change nothing.
        light.SetActive(false);
        var pad = Pad(w, "Lamp Switch", at, new Vector3(4f, 0f, 1.5f), new Color(1f, 0.95f, 0.6f));
        var on = pad.AddComponent<SetActivityOnPlayerEnter>();
        on._activityStateOnPlayerEnter = true;
        on._target = light;
    }

    /// <summary>A stack of blocks, held still until a soldier walks into it, then blown apart.</summary>
    private static void Stack(World w, Vector3 at)
    {
        var e = w.CreateEntity("Stack", at);
        e.AddComponent<Rigidbody>().IsKinematic = true;
        // Reaches 3.4 by 2 around blocks that take up 2.85 by 0.85, so a soldier is noticed
        // shortly before touching them.
        var reach = e.AddComponent<BoxCollider>();
        reach.Size = new Vector3(3.4f, 2.5f, 2f);
        reach.Center = new Vector3(0, 1.25f, 0);
        reach.IsTrigger = true;
        var bodies = new List<Rigidbody>();
        // A pyramid of three, two and one blocks, six in all. Each row is centred: level 0 has x
        // at -1, 0 and 1, level 1 at -0.5 and 0.5, level 2 at 0. Rows are 0.9 apart for 0.85
        // cubes, which leaves a small gap so that the bodies don't start out overlapping.
        for (int level = 0; level < 3; level++)
            for (int i = 0; i < 3 - level; i++)
            {
                var piece = w.CreateEntity("Block", e.Transform);
                piece.Layer = DebrisLayer;
                piece.Transform.LocalPosition = new Vector3((i - (2 - level) * 0.5f) * 1f, 0.45f + level * 0.9f, 0);
                Shape(piece.Transform, "Box", PrimitiveShape.Box, new Vector3(0.85f), level % 2 == 0 ? new Color(0.3f, 0.55f, 0.95f) : new Color(0.95f, 0.95f, 1f), Vector3.Zero, unlit: false);
                piece.AddComponent<BoxCollider>().Size = new Vector3(0.85f);
                bodies.Add(piece.AddComponent<Rigidbody>());
            }
        // Filled only after the loop, because it takes a fixed array of the finished bodies.
        e.AddComponent<ChildNumericRigidbodyHandler>()._children = bodies.ToArray();
        var blast = e.AddComponent<ExplosionForceApplier>();
        blast._force = new Vector2(9f, 13f);
        blast._radius = new Vector2(4f, 5f);
        blast._upwardsModifier = 1f;
        // Off until the stack is touched, so the blocks are not thrown as soon as the level
        // starts.
        blast.Enabled = false;
        e.AddComponent<ShatterOnTouch>();
    }

    /// <summary>Trees beside the lane, each one of three looks at random.</summary>
    private static void Trees(World w)
    {
        var leaf = new Color(0.25f, 0.55f, 0.3f);
        var trunk = new Color(0.45f, 0.3f, 0.2f);
        for (int i = 0; i < 12; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Even trees go left and odd ones right, 5 to 7 units outside the lane and 13 apart,
            // from z 10 to 153. Tree 4, for example, stands on the left, 6 outside the lane, at z
            // 62.
            var tree = w.CreateEntity("Tree", new Vector3(side * (PlaygroundLaneHalfWidth + 5f + (i % 3)), 0, 10f + i * 13f));
            // Each look has its own parent under the tree, so trunk and crown are switched as one.
            // All three looks are built, and the switcher works on these direct children.
            var pine = w.CreateEntity("Pine", tree.Transform);
            Shape(pine.Transform, "Trunk", PrimitiveShape.Cylinder, new Vector3(0.4f, 1.2f, 0.4f), trunk, new Vector3(0, 0.6f, 0), unlit: false);
            Shape(pine.Transform, "Crown", PrimitiveShape.Cone, new Vector3(2.2f, 3.4f, 2.2f), leaf, new Vector3(0, 2.7f, 0), unlit: false);
            var round = w.CreateEntity("Round", tree.Transform);
            Shape(round.Transform, "Trunk", PrimitiveShape.Cylinder, new Vector3(0.4f, 1.6f, 0.4f), trunk, new Vector3(0, 0.8f, 0), unlit: false);
            Shape(round.Transform, "Crown", PrimitiveShape.Sphere, new Vector3(2.6f), new Color(0.3f, 0.63f, 0.35f), new Vector3(0, 2.6f, 0), unlit: false);
            var bush = w.CreateEntity("Bush", tree.Transform);
            Shape(bush.Transform, "Crown", PrimitiveShape.Sphere, new Vector3(2f, 1.3f, 2f), new Color(0.22f, 0.5f, 0.27f), new Vector3(0, 0.6f, 0), unlit: false);
            tree.AddComponent<RandomChildrenSwitcher>();
            // Turns about the upright axis only, so trees never lean.
            tree.AddComponent<RandomRotationApplier>()._axes = new Vector3(0f, 1f, 0f);
            tree.GetComponent<RandomRotationApplier>()!._amplitude = 180f;
        }
    }

    /// <summary>The finish line: its first touch by the player wins; confetti then, and a fresh start a little later.</summary>
    private static void FinishLine(World w, float z)
    {
        var e = w.CreateEntity("Finish", new Vector3(0, 0, z));
        var width = PlaygroundLaneHalfWidth * 2f;
        // Sixteen columns in two rows, coloured by the parity of column plus row. With a width of
        // 16 the column centres would run from -7.5 to 7.5. The rows together are 1.4 deep, the
        // same as the trigger below.
        for (int i = 0; i < 16; i++)
            for (int row = 0; row < 2; row++)
                Shape(e.Transform, "Check", PrimitiveShape.Box, new Vector3(width / 16f, 0.06f, 0.7f), (i + row) % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.12f),
                    new Vector3(-width * 0.5f + (i + 0.5f) * width / 16f, 0.03f, row * 0.7f - 0.35f));
        foreach (float x in new[] { -width * 0.5f, width * 0.5f })
            Shape(e.Transform, "Post", PrimitiveShape.Cylinder, new Vector3(0.4f, 4.5f, 0.4f), new Color(0.9f, 0.25f, 0.25f), new Vector3(x, 2.25f, 0), unlit: false);
        Shape(e.Transform, "Banner", PrimitiveShape.Box, new Vector3(width, 0.9f, 0.15f), new Color(0.9f, 0.25f, 0.25f), new Vector3(0, 4.3f, 0), unlit: false);
        var trigger = e.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(width, 3f, 1.4f);
        trigger.Center = new Vector3(0, 1.5f, 0);
        trigger.IsTrigger = true;

        var confetti = w.CreateEntity("Win Confetti", e.Transform);
        confetti.Transform.LocalPosition = new Vector3(0, 4.5f, 0);
        var p = confetti.AddComponent<ParticleSystem>();
        p.RateOverTime = 120f;
        p.StartSpeed = new FloatRange(4f, 9f);
        p.StartLifetime = new FloatRange(1.2f, 2f);
        p.StartSize = new FloatRange(0.15f, 0.3f);
        p.StartColors = new[] { new Color(1f, 0.3f, 0.3f), new Color(1f, 0.85f, 0.2f), new Color(0.3f, 0.7f, 1f), new Color(0.4f, 1f, 0.5f) };
        p.GravityModifier = 0.6f;
        p.Shape = ParticleShape.Box;
        p.BoxSize = new Vector3(width, 0.5f, 1f);
        var restart = confetti.AddComponent<DoActionOnStart>();
        // Both ends of the range are equal, which makes the delay fixed.
        restart.delay = new Vector2(PlaygroundRestartDelay, PlaygroundRestartDelay);
        // The loader is looked up when the action runs, not while building; if there is none then,
        // nothing is reloaded.
        restart.action.Add(() => CommonGameplayFacade._sceneLoader?.ReloadCurrentScene());
        // Must start off: the restart action sits on this entity too, so its delay counts from the
        // win that activates it and not from the start of the level.
        confetti.SetActive(false);
        e.AddComponent<Finish>()._activateOnWin = confetti;
    }
}
