/*
 * Checks the camera's mapping between pixels and world units, collider queries and presses, and
 * the order in which world renderers are drawn. Tests place a camera and objects with MakeCamera
 * and Thing, then either call the camera, Physics2D or WorldSystem directly, or step frames
 * through Host and read press counters and recorded draw commands. Many expected numbers rest on
 * one scale: an orthographic size of 5 shows 10 units over the 960 pixel height, so a unit is 96
 * pixels. World y grows upwards and pixel y downwards.
 */
using System.Numerics;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Tests.UI;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;

namespace Wrenmark.Engine.Tests.World;

public sealed class WorldTests : UiTest
{
    private sealed class PressCounter : Component
    {
        public int Presses;
        protected internal override void OnMouseDown() => Presses++;
    }

    private static Camera MakeCamera(float size = 5, Vector2? position = null)
    {
        var go = new GameObject("Main Camera");
        // The camera stands at z -10 while Thing puts objects at z 0; the tests on depth and
        // framing rely on this value.
        go.Transform.LocalPosition = new Vector3(position ?? Vector2.Zero, -10);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    private static GameObject Thing(string name, Vector2 position, float rotation = 0, Vector2? scale = null)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.Transform.LocalRotation = rotation;
        go.Transform.LocalScale = new Vector3(scale ?? Vector2.One, 1);
        return go;
    }

    [Theory]
    [InlineData(540, 960, 270, 480, 0, 0)]
    [InlineData(540, 960, 270, 0, 0, 5)]
    [InlineData(540, 960, 0, 960, -2.8125, -5)]
    [InlineData(1080, 960, 540 + 96, 480 - 48, 1, 0.5)]    // wide window: same scale as the canvases
    public void Screen_and_world_points_map_both_ways(float w, float h, float px, float py, float wx, float wy)
    {
        // The view's centre is the window's centre. Pixel (0, 960) is 270 left and 480 below it,
        // which at 96 pixels a unit gives -270 / 96 = -2.8125 and -5. In the wide window the
        // height still sets the scale, so 96 pixels to the right remain one unit.
        Runtime.ScreenSize = new Vector2(w, h);
        var camera = MakeCamera(size: 5, position: new Vector2(0, 0));

        var world = camera.ScreenToWorldPoint(new Vector2(px, py));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);

        camera.Transform.LocalPosition = new Vector3(3, -1, -10);
        // The third component is a distance from the camera along z: -10 + 5 = -5. Moving the
        // camera shifts the result by the same amount.
        var moved = camera.ScreenToWorldPoint(new Vector3(px, py, 5));
        Assert.Equal(wx + 3, moved.X, 3);
        Assert.Equal(-5, moved.Z, 3);
    }

    [Theory]
    [InlineData(540, 960, 20, 100, 500, 700)]      // a tall room: the width limits
    [InlineData(1280, 720, 400, 100, 500, 600)]    // a wide window, a room off centre: the height limits
    [InlineData(1280, 720, 0, 0, 1280, 720)]       // the whole window
    public void Framing_fits_a_piece_of_the_world_in_a_piece_of_the_window_centred(float w, float h, float x, float y, float rw, float rh)
    {
        Runtime.ScreenSize = new Vector2(w, h);
        var camera = MakeCamera(position: new Vector2(7, 7));
        // A piece of 6 × 10 units is scaled by the smaller of the two ratios. For the room of 500
        // × 600 these are 83.3 and 60, so it is shown at 60 pixels a unit and takes 360 × 600.
        var world = new RectF(-3, -5, 6, 10);
        var room = new RectF(x, y, rw, rh);

        camera.Frame(world, room);

        // The world's top edge is YMax but the smallest pixel y, so this corner gives the origin
        // of the rectangle on the screen.
        var topLeft = camera.WorldToScreenPoint(new Vector2(world.X, world.YMax));
        var bottomRight = camera.WorldToScreenPoint(new Vector2(world.XMax, world.Y));
        var shown = new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
        Assert.True(shown.X >= room.X - 0.01f && shown.XMax <= room.XMax + 0.01f && shown.Y >= room.Y - 0.01f && shown.YMax <= room.YMax + 0.01f, $"{shown} outside {room}");
        // Fitting inside is not enough: at least one side has to fill the room, or a view that is
        // far too small would pass.
        Assert.True(MathF.Abs(shown.Width - room.Width) < 0.01f || MathF.Abs(shown.Height - room.Height) < 0.01f, $"{shown} does not fill {room}");
        Assert.Equal(room.Center.X, shown.Center.X, 2);
        Assert.Equal(room.Center.Y, shown.Center.Y, 2);
        Assert.Equal(-10, camera.Transform.Position.Z);
    }

    [Fact]
    public void A_press_reaches_a_collider_where_the_framed_view_shows_it()
    {
        Runtime.ScreenSize = new Vector2(1280, 720);
        var camera = MakeCamera();
        var thing = Thing("Thing", new Vector2(2, -4));
        thing.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        var counter = thing.AddComponent<PressCounter>();
        // The room's centre (950, 400) shows world (0, 0) at 60 pixels a unit, so (2, -4) appears
        // at (1070, 640). The second click, at (830, 640), is in the room as well but off the
        // collider.
        camera.Frame(new RectF(-3, -5, 6, 10), new RectF(700, 100, 500, 600));

        Host.Click(camera.WorldToScreenPoint(new Vector2(2, -4)));
        Host.Click(camera.WorldToScreenPoint(new Vector2(-2, -4)));

        Assert.Equal(1, counter.Presses);
        // (2, -4) lies in the right half and the lower part of the room.
        var pixel = camera.WorldToScreenPoint(new Vector2(2, -4));
        Assert.InRange(pixel.X, 950, 1200);
        Assert.InRange(pixel.Y, 400, 700);
    }

    [Fact]
    public void Point_queries_follow_rotation_and_scale_and_list_the_topmost_first()
    {
        MakeCamera();
        // Scaled, the box is 4 × 1 and turned by 45°. The point (1.3, 1.3) is 1.84 along its long
        // axis, inside the half-length of 2; (0.6, -0.6) is 0.85 across it, outside the half-width
        // of 0.5.
        var box = Thing("Box", new Vector2(0, 0), rotation: 45, scale: new Vector2(2, 1));
        box.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1);
        var circle = Thing("Circle", new Vector2(3, 0), scale: new Vector2(1, 3));
        var c = circle.AddComponent<CircleCollider2D>();
        c.Radius = 0.5f;
        c.Offset = new Vector2(0, 0.5f);
        var under = Thing("Under", Vector2.Zero);
        under.AddComponent<BoxCollider2D>().Size = new Vector2(3, 3);
        under.AddComponent<SpriteRenderer>().SortingOrder = -1;
        var later = Thing("Later", Vector2.Zero);
        later.AddComponent<BoxCollider2D>();

        // Along the box's long axis (45°, half-length 2) but outside its short axis (half-width 0.5).
        var along = new Vector2(1.3f, 1.3f);
        var across = new Vector2(0.6f, -0.6f);
        Assert.Equal(["Box", "Under"], Names(Physics2D.OverlapPointAll(along)));
        Assert.Equal(["Under"], Names(Physics2D.OverlapPointAll(across)));
        // Box and Later have no renderer and still rank above Under, whose order is -1. Between
        // those two the later one in the scene comes first.
        Assert.Equal(["Later", "Box", "Under"], Names(Physics2D.OverlapPointAll(Vector2.Zero)));

        // The circle's centre sits at y 1.5 and its radius grows with the larger scale (3): 1.5.
        Assert.Equal("Circle", Physics2D.OverlapPoint(new Vector2(3, 2.9f))?.Name);
        // The point is 1.4 to the side of the centre. The object's x scale is 1, so it is a hit
        // only because the larger scale widens the circle in both directions; the next point is
        // 1.6 below the centre and misses.
        Assert.Equal("Circle", Physics2D.OverlapPoint(new Vector2(4.4f, 1.5f))?.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, -0.1f)));

        later.SetActive(false);
        Assert.Equal(["Box", "Under"], Names(Physics2D.OverlapPointAll(Vector2.Zero)));

        static IEnumerable<string> Names(Collider2D[] hits) => hits.Select(h => h.GameObject.Name);
    }

    [Fact]
    public void A_press_reaches_only_the_topmost_collider_even_under_the_interface()
    {
        var camera = MakeCamera();
        var low = Thing("Low", Vector2.Zero);
        low.AddComponent<BoxCollider2D>().Size = new Vector2(4, 4);
        var lowCounter = low.AddComponent<PressCounter>();
        var high = Thing("High", Vector2.Zero);
        high.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        high.AddComponent<SpriteRenderer>().SortingOrder = 2;
        var highCounter = high.AddComponent<PressCounter>();
        var canvas = MakeCanvas();
        ImageBox(canvas, "Panel", Vector2.Zero, new Vector2(400, 400));
        var centre = camera.WorldToScreenPoint(Vector2.Zero);

        var overUi = false;
        // Pressed and released by hand instead of with Host.Click, so that the pointer can be
        // checked against the interface while it is still down.
        Host.Input.SetPointer(centre, true);
        Host.Step();
        overUi = EventSystem.Current.IsPointerOverGameObject();
        Host.Input.SetPointer(centre, false);
        Host.Step();
        // (1.5, 1.5) is outside High, which reaches 1 from the centre, but on Low, which reaches
        // 2. It is also 144 pixels off the centre, clear of the panel's 100. The click at x 8 hits
        // no collider, so each counter ends at one.
        Host.Click(camera.WorldToScreenPoint(new Vector2(1.5f, 1.5f)));
        Host.Click(camera.WorldToScreenPoint(new Vector2(8, 0)));

        Assert.True(overUi);
        Assert.Equal(1, highCounter.Presses);
        Assert.Equal(1, lowCounter.Presses);
    }

    [Fact]
    public void The_world_draws_before_the_canvases_by_sorting_order_and_hierarchy()
    {
        // The canvas is made before the camera and the sprites, so its being drawn last cannot
        // come from the order of creation.
        var canvas = MakeCanvas();
        ImageBox(canvas, "Panel", Vector2.Zero, new Vector2(100, 100));
        var camera = MakeCamera();
        camera.BackgroundColor = new Color(0.1f, 0.2f, 0.3f);
        var texture = new Texture2D(100, 50);
        var sprite = Sprite.FromTexture(texture, pixelsPerUnit: 100);
        SpriteRenderer Add(string name, int order, Vector2 at)
        {
            var r = Thing(name, at).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = order;
            return r;
        }
        // Front is added first but has the higher order, so it is the third texture. Back and
        // Flipped share order 0 and keep their scene order as the first and second.
        var front = Add("Front", 3, new Vector2(1, 0));
        Add("Back", 0, Vector2.Zero);
        var flipped = Add("Flipped", 0, new Vector2(-1, 0));
        flipped.FlipX = true;
        var label = Thing("Label", new Vector2(0, 2)).AddComponent<TextMesh>();
        label.Text = "+5";
        label.SortingOrder = 5;

        Host.Step();

        var cmds = Host.Draw.Commands;
        Assert.Equal(camera.BackgroundColor, Host.Draw.ClearColor);
        var textures = cmds.Where(c => c.Kind == DrawKind.Texture).ToList();
        Assert.Equal(3, textures.Count);
        // 1 × 0.5 units at 96 pixels a unit (960 / 10), centred on each object.
        Assert.Equal(new RectF(270 - 48, 480 - 24, 96, 48), textures[0].Rect);
        // A flipped sprite is drawn with a negative source width.
        Assert.True(textures[1].Source.Width < 0);
        Assert.Equal(270 + 96 - 48, textures[2].Rect.X, 2);
        var text = cmds.Single(c => c.Kind == DrawKind.Text);
        Assert.Equal("+5", text.Text);
        Assert.Equal(96, text.FontSize, 2);
        Assert.True(cmds.ToList().IndexOf(text) < cmds.ToList().FindIndex(c => c.Kind == DrawKind.Rect));
        _ = front;
    }
    [Fact]
    public void Renderers_draw_by_sorting_order_then_scene_order_and_follow_every_change_of_either()
    {
        MakeCamera();
        SpriteRenderer Add(string name, int order, Transform? parent = null)
        {
            var go = Thing(name, Vector2.Zero);
            if (parent is not null) go.Transform.SetParent(parent);
            var r = go.AddComponent<SpriteRenderer>();
            r.SortingOrder = order;
            return r;
        }
        var high = Add("High", 1);
        var parent = Add("Parent", 0);
        var child = Add("Child", 0, parent.Transform);
        var sibling = Add("Sibling", 0);
        var low = Add("Low", -2);
        var world = WorldSystem.Current;
        // Asks the world system again on every call, so each assertion sees the changes made just
        // before it and would expose an order kept from an earlier call.
        string[] Order() => world.RenderersInDrawOrder().Select(r => r.Name).ToArray();

        // Orders run from low to high, and equal ones follow the hierarchy depth first, so Child
        // comes directly after Parent and before the next root.
        Assert.Equal(["Low", "Parent", "Child", "Sibling", "High"], Order());
        sibling.Transform.SetAsFirstSibling();
        Assert.Equal(["Low", "Sibling", "Parent", "Child", "High"], Order());
        sibling.Transform.SetParent(child.Transform);
        // The smallest possible order has to sort first; a comparison by subtraction would
        // overflow here, as 0 - int.MinValue does not fit in an int.
        high.SortingOrder = int.MinValue;
        low.Enabled = false;
        Assert.Equal(["High", "Parent", "Child", "Sibling"], Order());
        // A new root comes after the others; an inactive object draws nothing.
        child.Transform.SetParent(null);
        parent.GameObject.SetActive(false);
        low.Enabled = true;
        // Child left Parent before it was switched off, so it is still drawn, together with
        // Sibling beneath it. Low returns with its order of -2, behind High at the minimum.
        Assert.Equal(["High", "Low", "Child", "Sibling"], Order());
    }
}
