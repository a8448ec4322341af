/*
 * Checks an object pool that clones a template, hides the clones while they wait and hands them
 * out again. The constructor writes a small cell scene and builds the template from it; each test
 * makes its own pool with a starting size, a parent for waiting objects and a way of hiding them.
 * Objects go out through GetObject and come back through ReturnObjectToPool or
 * ReturnAllObjectsToPool. Identity checks tell a reused object from a new clone, and the ref flag
 * reports which of the two it was.
 */
using Quorvel;
using Quorvel.Platform;

namespace Tessaline.Tests.UI;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly UITestScene scene = new();
    private readonly SceneObject template;

    public ObjectPoolTests()
    {
        // The resource has to exist before the loader builds from it. The Button lets a test ask
        // the pool for a component, and the size shows that clones keep the template's values.
        scene.WriteResource("Scenes/PoolCell.json", """
            { "name": "Cell", "components": [ { "type": "UIRect", "SizeDelta": [100, 50] }, { "type": "Image" }, { "type": "Button" } ] }
            """);
        template = SceneLoader.Build(scene.Host.Resources, "Scenes/PoolCell");
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void PooledObjectsWaitHiddenAndAreHandedOutInCreationOrderBeforeNewOnesAreCloned()
    {
        var home = scene.Rect("Home");
        var pool = new ObjectPool(template, 2, home, ObjectPool.PoolBehaviour.ToggleActive);
        Assert.All(pool.PoolObjects, p => Assert.True(p.IsInPool && !p.Object.Active && p.Object.Parent == home && p.Pool == pool));

        // Starts at the opposite of the expected answer, so the check proves that the pool wrote
        // the flag.
        var made = true;
        var first = pool.GetObject(ref made);
        Assert.False(made);
        Assert.Same(pool.PoolObjects[0].Object, first);
        Assert.True(first.Active);
        Assert.False(pool.PoolObjects[0].IsInPool);

        var second = pool.GetObject<Button>();
        Assert.Same(pool.PoolObjects[1].Object, second!.Object);
        // Both starting objects are out, so this one is cloned and joins the pool's list as its
        // third entry.
        var third = pool.GetObject(ref made);
        Assert.True(made);
        Assert.Equal(3, pool.PoolObjects.Count);
        Assert.Equal("Cell", third.Name);
        Assert.Equal(new(100, 50), third.GetComponent<UIRect>()!.SizeDelta);

        pool.ReturnObjectToPool(second.Object);
        Assert.Same(second.Object, pool.GetObject(ref made));
        Assert.False(made);
    }

    [Fact]
    public void AParentedObjectComesBackUnderThePoolAndStaysPooledOnceWhenReturnedTwice()
    {
        var home = scene.Rect("Home");
        var cellParent = scene.Rect("Cell parent");
        var pool = new ObjectPool(template, 0, home, ObjectPool.PoolBehaviour.ToggleActive);
        var o = pool.GetObject(cellParent);
        Assert.Same(cellParent, o.Parent);
        Assert.True(o.ActiveInHierarchy);

        pool.ReturnObjectToPool(o);
        pool.ReturnObjectToPool(o);
        Assert.Same(home, o.Parent);
        Assert.False(o.Active);
        Assert.Single(pool.PoolObjects);
        Assert.Same(o, pool.GetObject());
        // Had the double return listed the object twice, this second request would hand out the
        // same one again.
        Assert.NotSame(o, pool.GetObject());
    }

    [Fact]
    public void ObjectsHandedOutUnderThePoolParentKeepTheirChildOrder()
    {
        var home = scene.Rect("Home");
        var pool = new ObjectPool(template, 3, home, ObjectPool.PoolBehaviour.ToggleActive);
        var made = pool.PoolObjects.Select(p => p.Object).ToList();
        pool.GetObject();
        pool.GetObject();
        // Two of the three are out at this point; returning them under the parent they never left
        // must not move them behind the third.
        pool.ReturnAllObjectsToPool();
        pool.GetObject();
        pool.GetObject();
        pool.GetObject();
        Assert.Equal(made, home.Children);
        Assert.All(made, o => Assert.True(o.Active));
    }

    [Fact]
    public void GroupOpacityHidesByTheGroupAndKeepsTheObjectActive()
    {
        var pool = new ObjectPool(template, 1, scene.Rect("Home"), ObjectPool.PoolBehaviour.GroupOpacity);
        // The template has no UIGroup, so the pool supplies one in this mode.
        var group = pool.PoolObjects[0].Object.GetComponent<UIGroup>()!;
        Assert.Same(group, pool.PoolObjects[0].Group);
        Assert.True(pool.PoolObjects[0].Object.Active);
        // The object stays active, so it must be both invisible and closed to input while it
        // waits.
        Assert.Equal((0f, false, false), (group.Opacity, group.Interactable, group.BlocksInput));

        pool.GetObject();
        Assert.Equal((1f, true, true), (group.Opacity, group.Interactable, group.BlocksInput));
    }

    [Fact]
    public void AnObjectNoPoolMadeIsLeftAloneWithAWarning()
    {
        var pool = new ObjectPool(template, 0, scene.Rect("Home"), ObjectPool.PoolBehaviour.ToggleActive);
        var stranger = scene.Rect("Stranger");

        pool.ReturnObjectToPool(stranger);
        Assert.True(stranger.Active);
        // A stray object must not be hidden or adopted by the pool's parent.
        Assert.Null(stranger.Parent);
        Assert.Contains(scene.Log.Messages(LogLevel.Warning), m => m.StartsWith("[ObjectPool]", StringComparison.Ordinal) && m.Contains("Stranger"));
    }

    [Fact]
    public void DestroyAllObjectsForgetsThemAndAPoolContainerIsAnInactiveChild()
    {
        var owner = scene.Rect("Owner");
        var container = ObjectPool.CreatePoolContainer(owner, "pool_container");
        Assert.Same(container, owner.Find("pool_container"));
        Assert.False(container.Active);

        var pool = new ObjectPool(template, 2, container, ObjectPool.PoolBehaviour.ToggleActive);
        var old = pool.PoolObjects[0].Object;
        pool.DestroyAllObjects();
        // Lets the destruction finish before the container's children are checked.
        scene.Host.Step();
        Assert.Empty(pool.PoolObjects);
        Assert.Empty(container.Children);

        var made = false;
        // The emptied pool can still be used: it clones a new object from the template.
        Assert.NotSame(old, pool.GetObject(ref made));
        Assert.True(made);
    }
}
