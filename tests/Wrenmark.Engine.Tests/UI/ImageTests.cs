/*
 * Checks that a corner radius changes both how a picture is drawn and where it can be pressed.
 * With a radius the draw list holds a textured triangle fan, and without one, or with a tiny one,
 * a plain texture command. AssertRoundedFan checks a fan's shape and texture coordinates for the
 * tests that draw, whether the commands come from a stepped canvas or from a DrawList called
 * directly. The press test raycasts instead and needs no step.
 */
using System.Numerics;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Engine.Tests.UI;

public sealed class ImageTests : UiTest
{
    /// <summary>
    /// The sprite covers its whole texture, so an unmirrored fan made from it must span texture
    /// coordinates 0 to 1 both ways.
    /// </summary>
    private static Sprite Picture(int width = 64, int height = 64) =>
        new(new Texture2D(width, height), new RectF(0, 0, width, height), new Vector2(0.5f, 0.5f), 100);

    // Every fan vertex lies inside the rounded outline of the rectangle, and its texture point is where it sits.
    private static void AssertRoundedFan(DrawCommand c, RectF rect, float radius, RectF uvRect)
    {
        Assert.Equal(DrawKind.Triangles, c.Kind);
        var vertices = c.Vertices!;
        // One centre vertex and n outline vertices make n triangles when the fan closes on itself,
        // hence one triangle fewer than there are vertices.
        Assert.Equal(vertices.Length - 1, c.Indices!.Length / 3);
        Assert.All(c.Indices, i => Assert.InRange(i, 0, vertices.Length - 1));
        foreach (var v in vertices)
        {
            // dx and dy measure how far a vertex reaches past the straight part of the sides, and
            // are zero between the corners, so the circle test only bites in the corner squares.
            // With a 150 by 50 rectangle and radius 10, dx starts 65 pixels from the centre. With
            // a square of 100 and radius 50 it starts at the centre, which makes the outline a
            // full circle.
            var dx = MathF.Max(0, MathF.Abs(v.Position.X - rect.Center.X) - (rect.Width / 2 - radius));
            var dy = MathF.Max(0, MathF.Abs(v.Position.Y - rect.Center.Y) - (rect.Height / 2 - radius));
            Assert.True(dx * dx + dy * dy <= radius * radius + 0.01f, $"{v.Position} is outside the rounded outline");
            // The position as a fraction of the rectangle must pick the same fraction of uvRect. A
            // negative uvRect width works too, with u falling from left to right.
            var fx = (v.Position.X - rect.X) / rect.Width;
            var fy = (v.Position.Y - rect.Y) / rect.Height;
            Assert.Equal(uvRect.X + fx * uvRect.Width, v.Uv.X, 3);
            Assert.Equal(uvRect.Y + fy * uvRect.Height, v.Uv.Y, 3);
        }
        // The outline reaches each side's middle and keeps away from the corners.
        Assert.Contains(vertices, v => MathF.Abs(v.Position.Y - rect.Y) < 0.01f);
        Assert.Contains(vertices, v => MathF.Abs(v.Position.X - rect.XMax) < 0.01f);
        // A corner arc comes no nearer to the square corner than (√2 - 1) × radius, about 0.414,
        // so 0.4 passes a true arc and catches a corner left uncut.
        Assert.DoesNotContain(vertices, v => Vector2.Distance(v.Position, new Vector2(rect.X, rect.Y)) < radius * 0.4f);
    }

    [Fact]
    public void A_picture_with_a_corner_radius_is_cut_round_and_without_one_stays_a_plain_texture()
    {
        var canvas = MakeCanvas();
        var avatar = ImageBox(canvas, "Avatar", new Vector2(-200, 0), new Vector2(200, 200));
        avatar.Sprite = Picture();
        avatar.CornerRadius = 100;
        avatar.Color = new Color(1, 1, 1, 0.5f);
        var plain = ImageBox(canvas, "Plain", new Vector2(200, 0), new Vector2(200, 200));
        plain.Sprite = Picture();
        var raw = Box(canvas, "Raw", new Vector2(0, 400), new Vector2(300, 100)).AddComponent<RawImage>();
        raw.Texture = new Texture2D(30, 10);
        raw.CornerRadius = 20;

        Host.Step();

        // Commands come in creation order: avatar, plain, raw.
        var commands = Host.Draw.Commands.Where(c => c.Kind is DrawKind.Texture or DrawKind.Triangles).ToList();
        Assert.Equal(3, commands.Count);
        // 540 × 960 window, half scale: the avatar is 100 pixels from (120, 430), a circle of radius 50.
        AssertRoundedFan(commands[0], new RectF(120, 430, 100, 100), 50, new RectF(0, 0, 1, 1));
        Assert.Same(avatar.Sprite.Texture, commands[0].TriangleTexture);
        // The image's tint travels in the vertices, so its half alpha must be on each of them.
        Assert.All(commands[0].Vertices!, v => Assert.Equal(0.5f, v.Color.A, 3));
        Assert.Equal(DrawKind.Texture, commands[1].Kind);
        AssertRoundedFan(commands[2], new RectF(195, 255, 150, 50), 10, new RectF(0, 0, 1, 1));
    }

    [Fact]
    public void A_rounded_picture_keeps_its_sprite_region_mirroring_and_rotation()
    {
        var texture = new Texture2D(100, 50);
        var list = new DrawList();
        var dest = new RectF(10, 20, 80, 40);

        // These calls go straight to the draw list, so rectangles and radii are already in pixels.
        // A negative source width asks for mirroring, while X remains the region's left edge.
        list.DrawTextureRounded(texture, new RectF(50, 0, -50, 50), dest, Color.White, 10);
        // A quarter turn about the centre: the fan fits the turned rectangle.
        list.DrawTextureRounded(texture, new RectF(0, 0, 100, 50), dest, Color.White, 10, rotation: 90);
        // A radius this far below a pixel is not worth a fan, and the call falls back to a plain
        // texture command.
        list.DrawTextureRounded(texture, new RectF(0, 0, 100, 50), dest, Color.White, radius: 0.2f);

        // Mirrored: the region is still 50..100 across, its right edge now on the left (u 1 down to 0.5).
        AssertRoundedFan(list.Commands[0], dest, 10, new RectF(1, 0, -0.5f, 1));
        var turned = list.Commands[1].Vertices!.Select(v => v.Position).ToList();
        // The rectangle's centre is (50, 40). Turned by 90 degrees, 80 by 40 becomes 40 by 80, so
        // x runs from 30 to 70 and y from 0 to 80.
        Assert.InRange(turned.Min(p => p.X), 29.99f, 30.01f);
        Assert.InRange(turned.Max(p => p.Y), 79.99f, 80.01f);
        Assert.Equal(DrawKind.Texture, list.Commands[2].Kind);
    }

    [Fact]
    public void A_round_image_takes_no_press_at_its_corners()
    {
        var canvas = MakeCanvas();
        var under = ImageBox(canvas, "Under", Vector2.Zero, new Vector2(400, 400));
        var round = ImageBox(canvas, "Round", Vector2.Zero, new Vector2(200, 200));
        round.CornerRadius = 100;

        // Window pixels: the round image spans 220..320 across and 430..530 down.
        Assert.Equal("Round", EventSystem.Current.RaycastAll(new Vector2(270, 480))[0].GameObject.Name);
        // This point is 48 pixels from the centre, just inside the radius of 50.
        Assert.Equal("Round", EventSystem.Current.RaycastAll(new Vector2(222, 480))[0].GameObject.Name);
        // Offsets of 45 and 45 put this point about 64 pixels from the centre: inside the image's
        // rectangle but outside its circle, so the press falls through to Under.
        Assert.Equal("Under", EventSystem.Current.RaycastAll(new Vector2(225, 435))[0].GameObject.Name);
        Assert.Same(under.GameObject, EventSystem.Current.RaycastAll(new Vector2(318, 528))[0].GameObject);
    }
}
