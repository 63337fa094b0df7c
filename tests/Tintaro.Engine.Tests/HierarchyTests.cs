/*
 * Checks how transforms combine along a parent chain and how objects are found by sibling order,
 * path, component and active state. Both tests open a HeadlessHost before creating objects, then
 * build a small tree and mutate it step by step, so later assertions depend on the state earlier
 * ones left behind.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;

namespace Tintaro.Engine.Tests;

public class HierarchyTests
{
    [Fact]
    public void WorldPlacementComposesThroughParents()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale applies first, then rotation, then translation: (1,0,0) doubles to (2,0,0), turns
        // 90° to (0,2,0), and moves to (10,2,0).
        var p = child.Transform.Position;
        Assert.Equal(10f, p.X, 3);
        Assert.Equal(2f, p.Y, 3);

        // Keeping the world position when re-parenting.
        child.Transform.SetParent(null, true);
        Assert.Equal(10f, child.Transform.Position.X, 3);
        Assert.Equal(2f, child.Transform.Position.Y, 3);
        Assert.Equal(90f, child.Transform.LocalEulerAngles.Z, 2);

        // Setting a world position under a scaled parent.
        child.Transform.SetParent(parent.Transform, true);
        // The inverse runs backwards: (10,4,0) less the parent's position is (0,4,0), turned back
        // it is (4,0,0), and halved it is (2,0,0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Assert.Equal(2f, child.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, child.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void SiblingOrderAndLookups()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new GameObject(n).Transform.SetParent(root.Transform);
        var c = root.Transform.Find("c")!;
        c.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, root.Transform.Children.Select(t => t.GameObject.Name));
        // An index past the end is clamped: with three children, 5 becomes 2.
        c.SetSiblingIndex(5);
        Assert.Equal(2, c.GetSiblingIndex());

        var deep = new GameObject("deep");
        deep.Transform.SetParent(c);
        var plain = deep.AddComponent<Plain>();
        deep.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Plain>());
        Assert.Same(plain, root.GetComponentInChildren<Plain>(includeInactive: true));
        Assert.Empty(Objects.FindObjectsOfType<Plain>());
        Assert.Single(Objects.FindObjectsOfType<Plain>(includeInactive: true));
        Assert.Same(deep, root.Transform.Find("c/deep")!.GameObject);
        Assert.Null(GameObject.Find("deep"));
        deep.SetActive(true);
        Assert.Same(deep, GameObject.Find("deep"));
        Assert.Same(deep, GameObject.Find("root/c/deep"));
        // deep sits below root through c, so this would close a cycle and must be refused.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(deep.Transform));
    }
}
