using Myra.Graphics2D.UI;

namespace Engine;

/// <summary>
/// Makes a scene object a piece of the UI: the object owns one Myra widget, and the widgets of its children (those
/// with a UIElement) are the children of that widget in the children's order. Activation shows and hides the
/// widget. So pools, sibling order, names and destroying children work for list rows as they do for any other scene object.
/// An object whose parent has no UIElement puts its widget on the scene's <see cref="UIRoot"/>.
/// A container widget may also hold widgets added to it directly; those stay in front of the mirrored ones.
/// Templates are best made with a factory: a member-wise copy clones the widget with Myra's own cloning.
/// </summary>
public sealed class UIElement : Component
{
    private List<Widget> placed = new();
    private bool childrenWarned;

    /// <summary>An element with an empty, transparent panel.</summary>
    public UIElement()
        : this(new Panel())
    {
    }

    public UIElement(Widget widget)
    {
        this.widget = widget;
    }

    public Widget widget { get; private set; }

    /// <summary>The widget as the given type (for views that know what they built).</summary>
    public T As<T>() where T : Widget => (T)widget;

    protected internal override void Awake()
    {
        gameObject.ChildrenChanged += OnChildrenChanged;
        MirrorChildren();
    }

    protected internal override void OnEnable()
    {
        widget.Visible = true;
        EnsurePlaced();
    }

    protected internal override void OnDisable()
    {
        widget.Visible = false;
        UIRoot.ReleaseFocusWithin(widget);
    }

    protected internal override void OnDestroy()
    {
        gameObject.ChildrenChanged -= OnChildrenChanged;
        widget.RemoveFromParent();
    }

    protected override void OnCloned(Component original)
    {
        widget = ((UIElement)original).widget.Clone();
        placed = new List<Widget>();
        childrenWarned = false;
        // A cloned container also cloned its children's widgets; the copied child objects bring their own.
        if (widget is Container container)
        {
            container.Widgets.Clear();
        }
    }

    private void OnChildrenChanged(SceneObject _) => MirrorChildren();

    /// <summary>Puts this widget where it belongs: under the parent element's widget, or on the scene's root.</summary>
    private void EnsurePlaced()
    {
        var parentElement = gameObject.Parent?.GetComponent<UIElement>();
        if (parentElement != null)
        {
            if (widget.Parent != parentElement.widget)
            {
                parentElement.MirrorChildren();
            }
            return;
        }
        var scene = gameObject.Scene;
        if (scene == null)
        {
            return;
        }
        var root = UIRoot.For(scene);
        if (widget.Parent != root)
        {
            widget.RemoveFromParent();
            root.Widgets.Add(widget);
        }
    }

    /// <summary>Makes the widget's children the widgets of the object's children, in order.</summary>
    internal void MirrorChildren()
    {
        var desired = new List<Widget>(gameObject.childCount);
        foreach (var child in gameObject.Children)
        {
            var element = child.GetComponent<UIElement>();
            if (element != null)
            {
                element.widget.Visible = child.activeInHierarchy && element.enabled;
                desired.Add(element.widget);
            }
        }
        switch (widget)
        {
            case Container container:
                MirrorInto(container, desired);
                break;
            case ContentControl content when desired.Count <= 1:
                // Content the view set itself stays until a child element takes its place.
                var only = desired.Count == 1 ? desired[0] : null;
                if (only != null && content.Content != only)
                {
                    only.RemoveFromParent();
                    content.Content = only;
                }
                else if (only == null && content.Content != null && placed.Contains(content.Content))
                {
                    content.Content = null;
                }
                placed = desired;
                break;
            default:
                if (desired.Count > 0 && !childrenWarned)
                {
                    childrenWarned = true;
                    Log.Error($"[View] {gameObject.name}: a {widget.GetType().Name} cannot show {desired.Count} child widgets");
                }
                break;
        }
    }

    private void MirrorInto(Container container, List<Widget> desired)
    {
        var current = container.Widgets;
        var wanted = new List<Widget>(current.Count + desired.Count);
        foreach (var w in current)
        {
            if (!placed.Contains(w) && !desired.Contains(w))
            {
                wanted.Add(w);
            }
        }
        wanted.AddRange(desired);
        placed = desired;
        if (SameOrder(current, wanted))
        {
            return;
        }
        foreach (var w in desired)
        {
            if (w.Parent != null && w.Parent != container)
            {
                w.RemoveFromParent();
            }
        }
        current.Clear();
        foreach (var w in wanted)
        {
            current.Add(w);
        }
    }

    private static bool SameOrder(IList<Widget> a, List<Widget> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i])
            {
                return false;
            }
        }
        return true;
    }
}
