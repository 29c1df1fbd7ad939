/*
 * Checks a pool that hands out copies of a template and keeps them as children of a container. The
 * container's child list is the pool's membership: Get takes the lowest child that is not active
 * in the hierarchy and adds another, named after its position, when none is free. Closing only
 * hides a member, so the child count never shrinks in these tests. Each test starts with a new
 * scene, an empty container and a template carrying a Marker.
 */
using Engine;
using OrvikMethod;

namespace Game.Tests.Kit;

public class GameObjectPoolTests
{
    /// <summary>
    /// Carries a value that lets a test tell a copied component from a newly made default one.
    /// </summary>
    private sealed class Marker : Component
    {
        public int value;
    }

    private readonly SceneObject container;
    private readonly SceneObject template;

    /// <summary>
    /// Scene, time and input are shared static state, so they are renewed before the container and
    /// template are created.
    /// </summary>
    public GameObjectPoolTests()
    {
        Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        container = new SceneObject("Container");
        template = SceneObject.CreateTemplate("Item");
        template.AddComponent(new Marker { value = 7 });
    }

    private static string[] Names(SceneObject parent) => parent.Children.Select(c => c.name).ToArray();

    [Fact]
    public void GrowsOneMemberAtATimeAndReusesTheLowestFreePosition()
    {
        var pool = new GameObjectPool(template, container);

        var first = pool.Get();
        var second = pool.Get();
        Assert.Equal(new[] { "0", "1" }, Names(container));
        Assert.Same(container, first.Parent);
        Assert.True(first.activeInHierarchy && second.activeInHierarchy);

        // Hiding position 0 is what frees it, so the next Get returns the same object and switches
        // it on again.
        pool.Close(0);
        Assert.False(first.activeSelf);
        Assert.Same(first, pool.Get());
        Assert.True(first.activeSelf);

        var third = pool.Get();
        Assert.Equal("2", third.name);
        Assert.Equal(3, container.childCount);
    }

    [Fact]
    public void ActiveIndexAndCountSkipHiddenMembers()
    {
        var pool = new GameObjectPool(template, container);
        pool.Get();
        pool.Get();
        pool.Get();
        pool.Close(1);

        // Indexes are container positions, not a running count, so hiding member 1 leaves the gap
        // 0, 2.
        Assert.Equal(new[] { 0, 2 }, pool.GetActiveIndex());
        Assert.Equal(2, pool.GetActiveCount());

        pool.CloseAll();
        Assert.Empty(pool.GetActiveIndex());
        Assert.All(container.Children, c => Assert.False(c.activeSelf));
        Assert.Equal(3, container.childCount);
    }

    [Fact]
    public void MembersOfAHiddenContainerReadAsFree()
    {
        var pool = new GameObjectPool(template, container);
        var member = pool.Get();
        // The member's own flag is still on, but a member counts as in use only if it is active in
        // the hierarchy. While the container is hidden, repeated calls to Get therefore return the
        // same member.
        container.SetActive(false);

        Assert.Equal(0, pool.GetActiveCount());
        Assert.Same(member, pool.Get());
        Assert.Equal(1, container.childCount);
    }

    [Fact]
    public void CustomInitReplacesActivationAndItsResultIsHandedOut()
    {
        // The copy takes over the template's hidden state, which keeps it hidden unless the init
        // function switches it on.
        template.SetActive(false);
        var handedOut = new List<SceneObject>();
        var pool = new GameObjectPool(template, container, o =>
        {
            handedOut.Add(o);
            return o;
        });

        var created = pool.Get();
        Assert.False(created.activeSelf);
        // Init does not activate, so the hidden member stays free and is handed out again.
        Assert.Same(created, pool.Get());
        Assert.Equal(1, container.childCount);
        // Init runs on each hand-out, not only on creation: one object, two calls.
        Assert.Equal(new[] { created, created }, handedOut);

        // Get returns whatever init returns, here a label placed inside the row, while the row
        // itself remains the pool's member.
        var wrapped = new GameObjectPool(template, new SceneObject("Rows"), o =>
        {
            o.SetActive(true);
            return new SceneObject("Label", o);
        });
        Assert.Equal("Label", wrapped.Get().name);
    }

    [Fact]
    public void ForeignChildOfTheContainerIsAMemberOnceHidden()
    {
        // Made outside the pool and still active, this child takes position 0, so the first grown
        // member is named "1". Once hidden it is handed out like the others and keeps its own
        // name.
        var leftover = new SceneObject("Template", container);
        var pool = new GameObjectPool(template, container);

        var grown = pool.Get();
        Assert.Equal("1", grown.name);

        leftover.SetActive(false);
        Assert.Same(leftover, pool.Get());
        Assert.Equal("Template", leftover.name);
    }

    [Fact]
    public void TypedGetReturnsTheCopiedComponentOrSaysWhatIsMissing()
    {
        var pool = new GameObjectPool(template, container);
        var marker = pool.Get<Marker>();
        Assert.Equal(7, marker.value);
        Assert.NotSame(template.GetComponent<Marker>(), marker);
        Assert.Same(container.GetChild(0), marker.gameObject);

        // A template without the requested component raises an error that names the missing type
        // instead of returning null.
        var bare = new GameObjectPool(SceneObject.CreateTemplate("Bare"), new SceneObject("Other"));
        var error = Assert.Throws<InvalidOperationException>(() => bare.Get<Marker>());
        Assert.Contains("Marker", error.Message);
    }

    [Fact]
    public void FactoryTemplatesAreBuiltUnderTheContainer()
    {
        var built = 0;
        // The factory creates its object with no parent, so the pool has to move it out of the
        // scene's roots and rename it from "Fresh" to its position.
        var factory = SceneObject.CreateTemplate("Built", () =>
        {
            built++;
            return new SceneObject("Fresh");
        });
        var pool = new GameObjectPool(factory, container);

        var a = pool.Get();
        var b = pool.Get();
        Assert.Equal(2, built);
        Assert.Equal(new[] { "0", "1" }, Names(container));
        Assert.Same(container, a.Parent);
        Assert.DoesNotContain(a, Scene.Active.Roots);
        Assert.True(b.activeInHierarchy);
    }
}
