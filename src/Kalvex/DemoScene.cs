/*
 * Fills a scene with objects made in code, so it needs no picture or scene files. Populate turns
 * rows of characters into sprites through MakeSprite, places them with AddSprite, and adds a line,
 * a mesh and texts directly. The nested components then act while the scene runs: one turns a
 * robot, one rewrites pixels of the texture all the robots share, and one draws a caption over the
 * screen.
 */
using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;

namespace Kalvex;

/// <summary>
/// Stands in for the content scenes until content loading is plugged in: every scene name gives
/// a camera over a few sprites, a line, a mesh and a caption, built in code.
/// </summary>
internal sealed class DemoSceneSource : ISceneSource
{
    /// <summary>
    /// The two 'b' cells of row 3, at columns 4 and 6, are the pixels Blinker rewrites, so moving
    /// the eyes here means changing its coordinates too.
    /// </summary>
    private static readonly string[] RobotRows =
    {
        ".k......",
        ".kgggg..",
        ".gwwwwg.",
        ".gwwbwb.",
        ".gwwwwg.",
        "..gggg..",
        ".oggggo.",
        "..k..kk.",
    };

    private static readonly string[] BrickRows =
    {
        "rrrrrrrd",
        "rrrrrrrd",
        "rrrrrrrd",
        "dddddddd",
        "rrrdrrrr",
        "rrrdrrrr",
        "rrrdrrrr",
        "dddddddd",
    };

    /// <summary>
    /// The dark and white rings are together two pixels wide, the same as the border MakeSprite
    /// sets, so the frame keeps its thickness when the panel is drawn sliced at another size.
    /// </summary>
    private static readonly string[] PanelRows =
    {
        "kkkkkkkk",
        "kwwwwwwk",
        "kw....wk",
        "kw....wk",
        "kw....wk",
        "kw....wk",
        "kwwwwwwk",
        "kkkkkkkk",
    };

    public bool Populate(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.BackgroundColor = new Color(0.16f, 0.2f, 0.32f);

        // The robot's pivot is on its bottom edge and the brick's on its top edge, so placing both
        // at y = -3 stands the robots on the ground.
        var robot = MakeSprite(RobotRows, 8, new Vector2(0.5f, 0f));
        var brick = MakeSprite(BrickRows, 8, new Vector2(0.5f, 1f));
        var panel = MakeSprite(PanelRows, 8, new Vector2(0.5f, 0.5f));
        // One white pixel at one pixel per unit is a square of 1 by 1 unit that takes whatever
        // colour its renderer is given.
        var white = MakeSprite(new[] { "w" }, 1, new Vector2(0.5f, 0.5f));

        var ground = AddSprite(scene, "Ground", brick, new Vector3(0, -3, 0));
        ground.DrawMode = SpriteDrawMode.Tiled;
        ground.Size = new Vector2(19, 2);

        AddSprite(scene, "Robot", robot, new Vector3(-6, -3, 0), scale: 1.5f);
        AddSprite(scene, "Robot FlipX", robot, new Vector3(-3, -3, 0), scale: 1.5f).FlipX = true;
        AddSprite(scene, "Robot Turned", robot, new Vector3(0, -3, 0), scale: 1.5f).Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var spinning = AddSprite(scene, "Robot Spinning", robot, new Vector3(3, -1.5f, 0), scale: 1.5f);
        spinning.SceneObject.AddComponent<Spinner>();
        // Only this robot carries a Blinker, yet all of them blink because they draw from one
        // texture. Texture has no usable default, so it must be set before the first update.
        spinning.SceneObject.AddComponent<Blinker>().Texture = robot.Texture;
        AddSprite(scene, "Robot Tinted", robot, new Vector3(6, -3, 0), scale: 1.5f).Material.MainColor = new Color(1f, 0.45f, 0.45f);

        // Overlapping squares: the higher sorting order is drawn on top.
        AddSprite(scene, "Red", white, new Vector3(-6, 2, 0), color: new Color(0.9f, 0.2f, 0.2f)).SortingOrder = 2;
        AddSprite(scene, "Green", white, new Vector3(-5.5f, 2.5f, 0), color: new Color(0.2f, 0.8f, 0.3f)).SortingOrder = 1;
        AddSprite(scene, "Blue", white, new Vector3(-5, 3, 0), color: new Color(0.25f, 0.4f, 0.95f));

        var sliced = AddSprite(scene, "Panel", panel, new Vector3(5, 2.5f, 0));
        sliced.DrawMode = SpriteDrawMode.Sliced;
        sliced.Size = new Vector2(4, 2);

        var line = scene.CreateObject("Line").AddComponent<LineRenderer>();
        line.Positions.AddRange(new[] { new Vector3(-2, 0, 0), new Vector3(-1, 1, 0), new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 0, 0) });
        line.Width = 0.12f;
        line.StartColor = Color.Yellow;
        line.EndColor = new Color(1f, 0.3f, 0.9f);

        var cone = scene.CreateObject("Cone").AddComponent<GeneratedMesh>();
        cone.Transform.LocalPosition = new Vector3(-6, -1.5f, 0);
        // The first corner is the origin, so the object's position is the cone's tip; it opens 3
        // units to the right and is 1.6 high there.
        cone.Vertices.AddRange(new[] { Vector3.Zero, new Vector3(3, 0.8f, 0), new Vector3(3, -0.8f, 0) });
        cone.Triangles.AddRange(new[] { 0, 1, 2 });
        cone.Color = new Color(1f, 0.9f, 0.2f, 0.35f);

        var title = scene.CreateObject("Title").AddComponent<WorldText>();
        title.Transform.LocalPosition = new Vector3(0, 3.6f, 0);
        title.Text = "Kalvex";
        title.FontSize = 1f;

        scene.CreateObject("Caption").AddComponent<DemoCaption>();
        return true;
    }

    private static SpriteRenderer AddSprite(Scene scene, string name, Sprite sprite, Vector3 position, float scale = 1f, Color? color = null)
    {
        var renderer = scene.CreateObject(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color ?? Color.White;
        renderer.Transform.LocalPosition = position;
        renderer.Transform.LocalScale = new Vector3(scale, scale, 1);
        return renderer;
    }

    private static Sprite MakeSprite(string[] rows, float pixelsPerUnit, Vector2 pivot)
    {
        // The first row sets the width, so all rows must match its length, and an empty array
        // throws here. Row 0 becomes y = 0.
        var texture = new Texture2D(rows[0].Length, rows.Length);
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < rows[y].Length; x++)
                texture.SetPixel(x, y, Palette(rows[y][x]));
        return new Sprite(texture, new RectInt(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit) { Border = new Vector4(2, 2, 2, 2) };
    }

    private static Color32 Palette(char c) => c switch
    {
        'g' => new Color32(150, 160, 175),
        'w' => new Color32(240, 240, 240),
        'b' => new Color32(40, 120, 255),
        'o' => new Color32(255, 150, 40),
        'k' => new Color32(30, 30, 36),
        'r' => new Color32(170, 70, 50),
        'd' => new Color32(110, 40, 30),
        _ => Color32.Transparent,
    };

    /// <summary>Turns its object and shows a ray in the debug overlay.</summary>
    private sealed class Spinner : Component
    {
        protected override void OnUpdate()
        {
            var engine = Engine!;
            // The angle comes from the total time, not from adding up steps, so uneven frames
            // cause no drift. One turn takes 8 seconds: at 10 s, 450 % 360 gives 90 degrees.
            Transform.LocalEulerAngles = new Vector3(0, 0, (float)(engine.Time.Time * 45.0 % 360.0));
            var p = Transform.Position;
            engine.DebugDraw.Ray(new Vector2(p.X, p.Y), new Vector2(0, -1.5f), Color.Green);
        }
    }

    /// <summary>Closes the robots' eyes now and then by changing their shared texture.</summary>
    private sealed class Blinker : Component
    {
        private static readonly Color32 Open = Palette('b');
        private static readonly Color32 Closed = Palette('w');
        public Texture2D Texture = null!;

        protected override void OnUpdate()
        {
            // Eyes are shut for the last 0.2 s of every 2 s: 3.9 leaves 1.9 and shuts them, 4.1
            // leaves 0.1 and opens them.
            var closed = Engine!.Time.Time % 2.0 > 1.8;
            // The left eye's pixel serves as the stored state, so the texture is changed and
            // marked only when the eyes open or shut, not on each frame.
            if (Texture.GetPixel(4, 3) == (closed ? Closed : Open)) return;
            Texture.SetPixel(4, 3, closed ? Closed : Open);
            Texture.SetPixel(6, 3, closed ? Closed : Open);
            Texture.MarkChanged();
        }
    }

    private sealed class DemoCaption : Component, IScreenOverlay
    {
        public int OverlayOrder => 0;

        public void DrawScreen(IDrawContext context, Vector2 screenSize) =>
            context.DrawText("Demo scene (no scene source plugged in). F3: debug overlay", new Vector2(12, screenSize.Y - 32), 20, Color.White);
    }
}
