/*
 * Checks the object tree: cloning from a template, lookup by path, name and type, the passing down
 * of active state, and world positions. Each test builds a small hierarchy by passing a parent's
 * transform to the constructor, then reads the result from another level of the tree. No frame is
 * stepped, so all these effects must be visible at once.
 */
using System.Numerics;

namespace Wrenmark.Engine.Tests;

public sealed class TreeTests : EngineTest
{
    private sealed class Marker : Component;

    [Fact]
    public void Instantiate_names_clone_and_lookup_finds_by_path_child_and_type()
    {
        var canvas = new GameObject("PopUpCanvas");
        var holder = new GameObject("PopUpsHolder", canvas.Transform);
        // The callback fills in the children under the root it is given; the root itself is made
        // and named by Instantiate.
        var template = new Template("Window", root =>
        {
            var body = new GameObject("Body", root.Transform);
            new GameObject("Pic", body.Transform).AddComponent<Marker>();
        });

        var window = EngineObject.Instantiate(template, holder.Transform);

        Assert.Equal("Window(Clone)", window.Name);
        Assert.Same(window, GameObject.Find("PopUpCanvas/PopUpsHolder/Window(Clone)"));
        // A leading slash is accepted and leads to the same root as a path without one.
        Assert.Equal("Pic", GameObject.Find("/PopUpCanvas/PopUpsHolder/Window(Clone)/Body/Pic")!.Name);
        Assert.Equal("Body", window.FindChild("Body")!.Name);
        Assert.NotNull(canvas.GetComponentInChildren<Marker>());
        Assert.NotNull(GameObject.FindFirst<Marker>());
        // A path whose last part is missing gives null, even though its first part exists.
        Assert.Null(GameObject.Find("PopUpCanvas/Nope"));
    }

    [Fact]
    public void Deactivating_an_object_reaches_every_descendant_and_reactivating_brings_them_back()
    {
        var root = new GameObject("R");
        var child = new GameObject("C", root.Transform);
        var grandchild = new GameObject("G", child.Transform);
        var hidden = new GameObject("H", child.Transform);
        // Switched off by itself before the parent is, to tell an object's own state from the
        // inherited one.
        hidden.SetActive(false);

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);

        root.SetActive(true);
        Assert.True(grandchild.ActiveInHierarchy);
        // Reactivating the root restores only inherited state, so an object switched off by its
        // own flag stays off.
        Assert.False(hidden.ActiveInHierarchy);
    }

    [Fact]
    public void Inactive_descendants_are_skipped_unless_asked_for()
    {
        var root = new GameObject("R");
        var hidden = new GameObject("H", root.Transform);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        // The component exists, but its object is inactive, and the default search skips it.
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.False(hidden.ActiveInHierarchy);
    }

    [Fact]
    public void World_position_composes_parent_scale_rotation_and_translation()
    {
        var parent = new GameObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalRotation = 90;
        var child = new GameObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then translation: (1, 0) doubles to (2, 0), turns by
        // 90 degrees to (0, 2) and moves to (10, 2).
        var p = child.Transform.Position;
        Assert.Equal(10f, p.X, 3);
        Assert.Equal(2f, p.Y, 3);

        // Setting the world position runs the same steps backwards: (10, 4) less the parent's (10,
        // 0) is (0, 4), turned back is (4, 0), and halved gives a local X of 2.
        child.Transform.Position = new Vector3(10, 4, 0);
        Assert.Equal(2f, child.Transform.LocalPosition.X, 3);
    }
}
