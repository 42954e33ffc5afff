/*
 * Builds road vehicles as generated meshes: each public method stacks boxes, flat coloured quads
 * and wheels in its own MeshBuilder and returns what Build makes of them. Boxes give the volume;
 * lamps, glass and bands are quads held slightly off the wall behind them, because two faces in
 * one plane would flicker. Loops over Sides place paired details on both flanks by multiplying X
 * by +1 and -1. Car and Bus can leave their wheels out, and Axle then supplies a pair that a
 * caller can place and spin as a separate mesh.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Content.Models;

public static partial class ModelLibrary
{
    /// <summary>A hatchback about 4 long, 1.8 wide, 1.45 tall; without wheels for a car whose wheels turn on their own.</summary>
    public static Mesh Car(Color body, bool wheels = true)
    {
        var b = new MeshBuilder();
        var trim = Tint(body, 0.7f);
        // Spans y 0.33 to 0.83 and z -2 to 2. The bonnet and the cabin both start at 0.83 and the
        // lamps sit at z = ±2.001, so resizing this box means moving them too.
        b.AddBox(new Vector3(0f, 0.58f, 0f), new Vector3(1.8f, 0.5f, 4f), body);
        b.AddTaperedBox(new Vector3(0f, 0.87f, 1.35f), new Vector2(1.76f, 1.2f), new Vector2(1.7f, 1.1f), 0.08f, body, new Vector2(0f, -0.04f));
        b.AddBox(new Vector3(0f, 0.4f, 2.02f), new Vector3(1.84f, 0.18f, 0.12f), Rubber);
        b.AddBox(new Vector3(0f, 0.4f, -2.02f), new Vector3(1.84f, 0.18f, 0.12f), Rubber);
        b.AddBox(new Vector3(0f, 0.52f, 0f), new Vector3(1.84f, 0.08f, 2.2f), trim);

        // Cabin glass with a body-coloured roof and pillars.
        b.AddTaperedBox(new Vector3(0f, 1.1f, -0.25f), new Vector2(1.66f, 2.4f), new Vector2(1.42f, 1.5f), 0.54f, Glass, new Vector2(0f, -0.15f));
        // The underside at 1.36 dips 0.01 into the glass, which ends at 1.37, so no gap opens
        // under the roof.
        b.AddBox(new Vector3(0f, 1.39f, -0.4f), new Vector3(1.44f, 0.06f, 1.56f), body);
        foreach (var s in Sides)
        {
            // The top shifts 0.12 inward, from x = 0.76 to 0.64, the same lean as the glass, whose
            // half-width falls from 0.83 to 0.71.
            b.AddTaperedBox(new Vector3(s * 0.76f, 1.1f, -0.25f), new Vector2(0.1f, 0.12f), new Vector2(0.08f, 0.1f), 0.54f, body, new Vector2(s * -0.12f, 0f));

            FrontQuad(b, new Vector3(s * 0.6f, 0.66f, 2.001f), new Vector2(0.4f, 0.14f), Headlight);
            BackQuad(b, new Vector3(s * 0.62f, 0.7f, -2.001f), new Vector2(0.36f, 0.14f), TailLight);
            foreach (var z in (ReadOnlySpan<float>)[1.3f, -1.3f])
            {
                if (wheels)
                {
                    // Hub height equals the radius, which sets the tyre on y = 0. An Axle standing
                    // in for a pair takes 0.8, 0.34 and 0.26 and goes at y = 0.34, z = 1.3 or
                    // -1.3.
                    Wheel(b, new Vector3(s * 0.8f, 0.34f, z), 0.34f, 0.26f);
                }
            }
        }

        FrontQuad(b, new Vector3(0f, 0.62f, 2.001f), new Vector2(0.5f, 0.16f), Joint);
        return b.Build("Car");
    }

    /// <summary>A city bus about 11 long, 2.5 wide, 3.2 tall; door on the right (-X) side.</summary>
    public static Mesh Bus(Color? body = null, bool wheels = true)
    {
        var paint = body ?? Color.FromHex("#F2B531");
        var stripe = Color.FromHex("#F4F4F0");
        var b = new MeshBuilder();
        const float length = 11f;
        const float half = length / 2f;
        // Walls end at x = ±1.25 and z = ±5.5; the panels at 1.251 and half + 0.001 are measured
        // from them.
        b.AddBox(new Vector3(0f, 1.8f, 0f), new Vector3(2.5f, 2.7f, length), paint);
        b.AddBox(new Vector3(0f, 3.2f, -0.5f), new Vector3(2.1f, 0.14f, 7f), Steel);
        b.AddBox(new Vector3(0f, 0.57f, 0f), new Vector3(2.54f, 0.2f, length + 0.04f), Rubber);

        foreach (var s in Sides)
        {
            var x = s * 1.251f;
            SideQuad(b, new Vector3(x, 1.55f, 0f), new Vector2(length - 0.2f, 0.16f), s, stripe);

            // Window row, leaving room for the door at the front right.
            for (var i = 0; i < 6; i++)
            {
                // Centres run from z = -4.3 to 2.7 in steps of 1.4, so panes 1.25 wide leave 0.15
                // between them. The last pane ends at 3.325, clear of the door, which starts at
                // 3.85.
                var z = -half + 1.2f + (i * 1.4f);
                SideQuad(b, new Vector3(x, 2.4f, z), new Vector2(1.25f, 0.95f), s, Glass);
            }

            if (s < 0f)
            {
                // The door reaches down over the stripe, so it sits a hair further out.
                SideQuad(b, new Vector3(x - 0.001f, 1.6f, half - 1.1f), new Vector2(1.1f, 2.1f), s, Glass);
            }
            else
            {
                // This pane's lower edge at 1.925 is above the stripe's top at 1.63, so it needs
                // no extra offset as the door does.
                SideQuad(b, new Vector3(x, 2.4f, half - 1.1f), new Vector2(1.1f, 0.95f), s, Glass);
            }

            FrontQuad(b, new Vector3(s * 0.9f, 0.9f, half + 0.001f), new Vector2(0.4f, 0.2f), Headlight);
            BackQuad(b, new Vector3(s * 0.95f, 1.0f, -half - 0.001f), new Vector2(0.3f, 0.3f), TailLight);
            if (wheels)
            {
                Wheel(b, new Vector3(s * 1.05f, 0.5f, half - 2.2f), 0.5f, 0.36f);
                Wheel(b, new Vector3(s * 1.05f, 0.5f, -half + 2.4f), 0.5f, 0.36f);
            }
        }

        FrontQuad(b, new Vector3(0f, 2.1f, half + 0.001f), new Vector2(2.2f, 1.5f), Glass);
        FrontQuad(b, new Vector3(0f, 3.0f, half + 0.001f), new Vector2(1.6f, 0.26f), Joint);
        // Lies over the dark panel of the line before, hence another 0.001 outwards.
        FrontQuad(b, new Vector3(0f, 3.0f, half + 0.002f), new Vector2(1.2f, 0.12f), Color.FromHex("#FF9D2E"));
        BackQuad(b, new Vector3(0f, 2.4f, -half - 0.001f), new Vector2(1.8f, 0.8f), Glass);
        return b.Build("Bus");
    }

    /// <summary>A box truck about 8 long, 2.5 wide, 3.5 tall, cab at the front.</summary>
    public static Mesh Truck(Color? cab = null)
    {
        var paint = cab ?? Color.FromHex("#C8372D");
        var cargo = Color.FromHex("#E4E6E8");
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.7f, -0.2f), new Vector3(2.0f, 0.3f, 7.6f), Joint);

        // Cab: sloped nose and a windscreen, with a roof deflector.
        b.AddBox(new Vector3(0f, 1.45f, 2.85f), new Vector3(2.4f, 1.5f, 1.9f), paint);
        b.AddBox(new Vector3(0f, 2.55f, 2.8f), new Vector3(2.4f, 0.7f, 1.8f), paint);
        b.AddWedge(new Vector3(0f, 3.1f, 2.45f), new Vector3(2.2f, 0.4f, 0.9f), paint, ridge: 0f);
        // The upper cab ends at z = 3.7 and the lower at 3.8, so the windscreen and the grille
        // need different depths.
        FrontQuad(b, new Vector3(0f, 2.52f, 3.701f), new Vector2(2.1f, 0.5f), Glass);
        FrontQuad(b, new Vector3(0f, 1.15f, 3.81f), new Vector2(1.4f, 0.5f), Gunmetal);
        b.AddBox(new Vector3(0f, 0.72f, 3.84f), new Vector3(2.44f, 0.25f, 0.14f), Steel);
        foreach (var s in Sides)
        {
            SideQuad(b, new Vector3(s * 1.201f, 2.5f, 3.0f), new Vector2(0.9f, 0.55f), s, Glass);
            FrontQuad(b, new Vector3(s * 0.95f, 1.05f, 3.81f), new Vector2(0.3f, 0.2f), Headlight);
        }

        // Cargo box with a coloured band.
        b.AddBox(new Vector3(0f, 2.2f, -1.15f), new Vector3(2.5f, 2.7f, 5.5f), cargo);
        foreach (var s in Sides)
        {
            SideQuad(b, new Vector3(s * 1.251f, 1.3f, -1.15f), new Vector2(5.4f, 0.3f), s, paint);
            // Each door leaf covers x 0.05 to 1.05 on its side, leaving a strip 0.1 wide between
            // them that reads as the seam.
            BackQuad(b, new Vector3(s * 0.55f, 2.2f, -3.901f), new Vector2(1.0f, 2.5f), Tint(cargo, 0.88f));
            // The lamps overlap the doors between y = 0.95 and 1.05, so they sit further back than
            // the doors' -3.901.
            BackQuad(b, new Vector3(s * 1.0f, 0.95f, -3.91f), new Vector2(0.3f, 0.2f), TailLight);
            Wheel(b, new Vector3(s * 1.02f, 0.5f, 2.7f), 0.5f, 0.36f);
            Wheel(b, new Vector3(s * 1.02f, 0.5f, -2.0f), 0.5f, 0.36f);
            // The rear axles are 1.1 apart and the wheels 1.0 across, which keeps 0.1 between the
            // tyres.
            Wheel(b, new Vector3(s * 1.02f, 0.5f, -3.1f), 0.5f, 0.36f);
        }

        return b.Build("Truck");
    }

    /// <summary>Two wheels on one axle, centred on the axle, for a vehicle built without its own.</summary>
    public static Mesh Axle(float halfTrack, float radius, float width)
    {
        var b = new MeshBuilder();
        foreach (var s in Sides)
        {
            // The hubs lie on y = 0, so a rotation about X spins the pair in place; the caller has
            // to raise the mesh by the radius.
            Wheel(b, new Vector3(s * halfTrack, 0f, 0f), radius, width);

            // A hub cap spoke, so the turn shows.
            b.AddBox(new Vector3(s * (halfTrack + (width / 2f) + 0.01f), 0f, 0f), new Vector3(0.02f, radius * 1.3f, radius * 0.25f), Steel);
        }

        return b.Build("Axle");
    }

    /// <summary>
    /// Draws an eight-sided tyre and a six-sided hub of 0.55 times its radius. The hub is 0.02
    /// wider, so it stands 0.01 proud of each tyre face instead of sharing its plane.
    /// </summary>
    private static void Wheel(MeshBuilder b, Vector3 center, float radius, float width)
    {
        CylinderX(b, center, radius, width, 8, Rubber);
        CylinderX(b, center, radius * 0.55f, width + 0.02f, 6, Steel);
    }
}
