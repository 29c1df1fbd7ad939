/*
 * Checks that the widget tree mirrors the scene tree. A UIElement ties one widget to one
 * SceneObject, and changes to the object's parent, sibling order, activation or lifetime must show
 * up in the parent widget's children. Most tests build objects with Element, change the objects
 * rather than the widgets, and compare the result through Ids. Top-level elements hang on the
 * scene's UIRoot, which also converts between screen and UI pixels.
 */
using Myra.Graphics2D.UI;

namespace Engine.Tests.UI;

public sealed class UIElementTests
{
    public UIElementTests()
    {
        // Scene, time and input are process-wide, so each test starts from fresh ones.
        Scene.CreateActive();
        Time.Reset();
        Input.Reset();
    }

    private static (SceneObject obj, Panel panel) Element(string name, SceneObject? parent = null, bool active = true)
    {
        var obj = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        // Activation is set before the element is added, so an inactive object gets its element
        // while already inactive.
        obj.SetActive(active);
        var panel = new Panel { Id = name };
        obj.AddComponent(new UIElement(panel));
        return (obj, panel);
    }

    /// <summary>A one-child control like a button, without the skin a button needs (there is no device here).</summary>
    private sealed class Holder : ContentControl
    {
        public override Widget Content
        {
            get => Children.Count > 0 ? Children[0] : null!;
            set
            {
                // Clearing first keeps at most one child, and setting null just empties the
                // control.
                Children.Clear();
                if (value != null)
                {
                    Children.Add(value);
                }
            }
        }
    }

    /// <summary>
    /// Lists child ids in widget order and marks invisible ones, so one string checks order,
    /// membership and visibility.
    /// </summary>
    private static string Ids(Container c) => string.Join(",", c.Widgets.Select(w => w.Id + (w.Visible ? "" : "(hidden)")));

    [Fact]
    public void ChildWidgetsFollowTheChildObjectsInOrder()
    {
        var (list, panel) = Element("list");
        var a = Element("a", list.gameObject).obj;
        Element("b", list.gameObject);
        new SceneObject("plain", list);        // no widget: takes no place
        Element("c", list.gameObject);
        Assert.Equal("a,b,c", Ids(panel));

        a.SetAsLastSibling();
        Assert.Equal("b,c,a", Ids(panel));
        // The order is b, c, a at this point; moving c to index 0 gives c, b, a.
        list.Find("c")!.SetSiblingIndex(0);
        Assert.Equal("c,b,a", Ids(panel));

        SceneObject.Destroy(list.Find("b")!);
        // The widget is looked for only after a frame has run, which lets the destruction take
        // effect.
        new HeadlessHost(Scene.Active).RunFrame();
        Assert.Equal("c,a", Ids(panel));
    }

    [Fact]
    public void ActivationShowsAndHidesWidgetsAndInactiveNewChildrenStayHidden()
    {
        var (list, panel) = Element("list");
        var (row, rowPanel) = Element("row", list);
        var (cell, cellPanel) = Element("cell", row);
        var (late, latePanel) = Element("late", list, active: false);
        // A child that was inactive from the start is not in the parent's widgets at all. Once it
        // has been shown, switching it off only hides it and it keeps its place.
        Assert.Equal("row", Ids(panel));

        row.SetActive(false);
        Assert.False(rowPanel.Visible);
        // The cell itself was not switched off; it is hidden because its parent object is
        // inactive, and comes back with it.
        Assert.False(cellPanel.Visible);
        row.SetActive(true);
        Assert.True(rowPanel.Visible);
        Assert.True(cellPanel.Visible);

        late.SetActive(true);
        Assert.Equal("row,late", Ids(panel));
        late.SetActive(false);
        Assert.Equal("row,late(hidden)", Ids(panel));
        Assert.False(latePanel.Visible);

        // A disabled element hides its widget like a deactivated object.
        cell.GetComponent<UIElement>()!.enabled = false;
        Assert.False(cellPanel.Visible);
    }

    [Fact]
    public void ReparentingMovesTheWidgetAndTopLevelElementsHangOnTheSceneRoot()
    {
        var (left, leftPanel) = Element("left");
        var (right, rightPanel) = Element("right");
        var root = UIRoot.For(Scene.Active);
        // An element whose object has no parent hangs directly on the scene's root.
        Assert.Same(root, leftPanel.Parent);

        var (item, itemPanel) = Element("item", left);
        item.SetParent(right);
        Assert.Empty(leftPanel.Widgets);
        Assert.Same(rightPanel, itemPanel.Parent);

        right.SetParent(left);
        Assert.Same(leftPanel, rightPanel.Parent);
        // Moving under another element must also take the widget off the root, or it would have
        // two parents.
        Assert.DoesNotContain(rightPanel, root.Widgets);
    }

    [Fact]
    public void WidgetsAddedDirectlyStayBeforeTheMirroredOnes()
    {
        var (list, panel) = Element("list");
        var header = new Panel { Id = "header" };
        panel.Widgets.Add(header);
        Element("a", list);
        // First sibling means first among the mirrored widgets: b passes a but stays behind the
        // header.
        Element("b", list).obj.SetAsFirstSibling();
        Assert.Equal("header,b,a", Ids(panel));
    }

    [Fact]
    public void CopiedTemplatesGetTheirOwnWidgets()
    {
        var (list, panel) = Element("list");

        // A member-wise template: the copy clones the template's widgets.
        var row = SceneObject.CreateTemplate("row");
        row.AddComponent(new UIElement(new Panel { Id = "row" }));
        var label = new SceneObject("label", row);
        label.AddComponent(new UIElement(new Panel { Id = "label" }));
        var first = SceneObject.Instantiate(row, list);
        var second = SceneObject.Instantiate(row, list);
        var firstWidget = first.GetComponent<UIElement>()!.As<Panel>();
        var secondWidget = second.GetComponent<UIElement>()!.As<Panel>();
        Assert.NotSame(firstWidget, secondWidget);
        Assert.Equal(new Widget[] { firstWidget, secondWidget }, panel.Widgets);
        // The copied label's widget must sit inside the copied row's widget, so the cloned widget
        // tree matches the copied objects and holds no duplicate.
        Assert.Same(first.GetChild(0).GetComponent<UIElement>()!.widget, Assert.Single(firstWidget.Widgets));

        // A factory template builds each copy afresh.
        int built = 0;
        // The counter shows when the factory runs: it is still zero after CreateTemplate, and one
        // Instantiate makes it 1, hence the id made1.
        var factory = SceneObject.CreateTemplate("made", () =>
        {
            built++;
            var o = new SceneObject("made");
            o.AddComponent(new UIElement(new Panel { Id = "made" + built }));
            return o;
        });
        SceneObject.Instantiate(factory, list);
        Assert.Equal(1, built);
        // Index 2, because the two row copies already take places 0 and 1.
        Assert.Equal("made1", panel.Widgets[2].Id);
    }

    [Fact]
    public void AContentControlShowsItsChildElementAndKeepsContentSetByTheView()
    {
        var own = new Panel { Id = "own" };
        var button = new Holder { Content = own };
        var obj = new SceneObject("button");
        obj.AddComponent(new UIElement(button));
        // Attaching an element without child elements must not clear content that was set
        // beforehand.
        Assert.Same(own, button.Content);

        var (child, childPanel) = Element("child", obj);
        // A child element replaces the view's own content, since the control has room for one.
        Assert.Same(childPanel, button.Content);
        SceneObject.Destroy(child);
        new HeadlessHost(Scene.Active).RunFrame();
        // Once the child is gone the control is empty; the earlier content is not put back.
        Assert.Null(button.Content);
    }

    [Fact]
    public void AWidgetThatCannotHoldChildrenLogsOnce()
    {
        using var log = Log.Capture();
        var owner = new SceneObject("image");
        owner.AddComponent(new UIElement(new Myra.Graphics2D.UI.Image()));
        Element("a", owner);
        Element("b", owner);
        // Two children are refused here, yet the owner's message appears once.
        Assert.Single(log.Texts, t => t.StartsWith("[View] image:"));
    }

    /// <summary>
    /// Screen y counts up from the bottom and UI y down from the top, with fractions cut off: 720 -
    /// 700.2 = 19.8 gives 19, and x 100.6 gives 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 720f, 0, 0)]
    [InlineData(100.6f, 700.2f, 100, 19)]
    [InlineData(1279f, 1f, 1279, 719)]
    public void ScreenAndUIPixelsConvert(float x, float y, int uiX, int uiY)
    {
        Screen.width = 1280;
        Screen.height = 720;
        var ui = UIRoot.ScreenToUI(new Vector2(x, y));
        Assert.Equal(new Microsoft.Xna.Framework.Point(uiX, uiY), ui);
        var back = UIRoot.UIToScreen(ui);
        Assert.Equal(MathF.Floor(x), back.x);
        // Cutting to whole pixels loses less than one: 19 goes back to 701, which is 0.8 from
        // 700.2.
        Assert.True(Math.Abs(back.y - y) < 1f);
    }
}
