using WordParty.Platform.Host;

namespace WordParty.Platform.Engine;

/// <summary>The widget properties animations drive. Each holds a float; a new animation of one replaces the old one.</summary>
public enum AnimProperty
{
    /// <summary>Horizontal shift added to the position, canvas units.</summary>
    OffsetX,
    /// <summary>Vertical shift added to the position, canvas units.</summary>
    OffsetY,
    /// <summary>Scale about the widget's centre (1 = as laid out).</summary>
    Scale,
    /// <summary>Opacity multiplier for the widget and its subtree (1 = opaque).</summary>
    Opacity,
    /// <summary>Strength 0..1 of the negative-colour flash drawn over a panel.</summary>
    Flash,
    /// <summary>Progress 0..1 of the rising bubbles drawn behind a widget; 0 draws none.</summary>
    Bubbles,
    /// <summary>The widget's <see cref="Widget.X"/>.</summary>
    PositionX,
    /// <summary>The widget's <see cref="Widget.Y"/>.</summary>
    PositionY,
}

/// <summary>
/// A node of the widget tree. Positions are canvas units relative to the parent's top-left corner; the canvas is
/// <see cref="Canvas.Width"/> × <see cref="Canvas.Height"/>. Children draw in order, so a later child is on top and
/// takes a tap first. A hidden widget and its whole subtree neither draw nor receive input.
/// A plain <see cref="Widget"/> is an invisible group that lets taps through.
/// </summary>
public class Widget
{
    private List<Widget> _children = [];
    private float[] _anim = [0, 0, 1, 1, 0, 0];

    public Widget(string name = "")
    {
        Name = name;
    }

    /// <summary>The name screens and tests find the widget by. Names need not be unique; searches take the first in tree order.</summary>
    public string Name { get; set; }

    public Widget? Parent { get; private set; }

    /// <summary>Position of the top-left corner relative to the parent, canvas units.</summary>
    public float X { get; set; }
    public float Y { get; set; }
    public float Width { get; set; }
    public float Height { get; set; }

    /// <summary>The widget's own shown flag. See <see cref="IsShownInTree"/> for whether it is actually on screen.</summary>
    public bool Shown { get; set; } = true;

    /// <summary>True when a tap on it stops there instead of reaching what lies below (panels, buttons, fields).</summary>
    public bool BlocksInput { get; set; }

    /// <summary>True once <see cref="Destroy"/> was called.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Ring positions for "Team1" … "Team7" played on this widget's children; null uses <see cref="TeamRing.Default"/>.</summary>
    public TeamRing? Ring { get; set; }

    /// <summary>Free slot for a screen's own data on a widget (a row's record, say). Copied by reference on <see cref="Clone"/>.</summary>
    public object? Tag { get; set; }

    /// <summary>
    /// In a <see cref="Stack"/>: 0 keeps the widget's own size along the stack; a positive weight shares the room the
    /// other children leave with the other growing children, in proportion.
    /// </summary>
    public float Grow { get; set; }

    /// <summary>
    /// Asked when the back key goes down while this widget is on screen: the topmost shown widget with a handler gets
    /// it first, and the key reaches the scene only when every handler asked answers false (see
    /// <see cref="ScenePanel"/>). Not copied to a clone.
    /// </summary>
    public Func<bool>? BackHandler { get; set; }

    // ----- geometry -----

    /// <summary>Sets position and size at once; returns this widget for chaining.</summary>
    public Widget At(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
        return this;
    }

    public RectF LocalRect => new(X, Y, Width, Height);

    /// <summary>Where the widget was on screen at the last layout (after animations and the pressed sink), canvas units.</summary>
    public RectF WorldRect => new(WorldOrigin.X, WorldOrigin.Y, Width * WorldScale, Height * WorldScale);
    internal Vec2 WorldOrigin;
    internal float WorldScale = 1;
    internal float WorldOpacity = 1;
    internal RectF? WorldClip;

    // ----- visibility -----

    public void Show() => Shown = true;
    public void Hide() => Shown = false;
    /// <summary>Shows or hides the widget.</summary>
    public void SetShown(bool shown) => Shown = shown;

    /// <summary>True when this widget and every ancestor are shown and it hangs in a tree whose root is a scene root.</summary>
    public bool IsShownInTree
    {
        get
        {
            for (var w = this; w is not null; w = w.Parent)
            {
                if (!w.Shown || w.IsDestroyed) return false;
                if (w is SceneRoot) return true;
            }
            return false;
        }
    }

    // ----- animated values -----

    public float GetValue(AnimProperty p) => p switch
    {
        AnimProperty.PositionX => X,
        AnimProperty.PositionY => Y,
        _ => _anim[(int)p],
    };

    public void SetValue(AnimProperty p, float value)
    {
        switch (p)
        {
            case AnimProperty.PositionX: X = value; break;
            case AnimProperty.PositionY: Y = value; break;
            default: _anim[(int)p] = value; break;
        }
    }

    public float Opacity { get => _anim[(int)AnimProperty.Opacity]; set => _anim[(int)AnimProperty.Opacity] = value; }
    public float Scale { get => _anim[(int)AnimProperty.Scale]; set => _anim[(int)AnimProperty.Scale] = value; }
    public Vec2 Offset
    {
        get => new(_anim[(int)AnimProperty.OffsetX], _anim[(int)AnimProperty.OffsetY]);
        set { _anim[(int)AnimProperty.OffsetX] = value.X; _anim[(int)AnimProperty.OffsetY] = value.Y; }
    }

    // ----- tree -----

    public IReadOnlyList<Widget> Children => _children;
    public int ChildCount => _children.Count;

    /// <summary>The child at <paramref name="index"/> (0 is the first).</summary>
    /// <exception cref="ArgumentOutOfRangeException">There is no such child.</exception>
    public Widget Child(int index) =>
        index >= 0 && index < _children.Count
            ? _children[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {_children.Count} children.");

    /// <summary>The child at <paramref name="index"/> as a <typeparamref name="T"/>.</summary>
    public T Child<T>(int index) where T : Widget =>
        Child(index) as T ?? throw new WidgetTypeException($"Child {index} of '{Name}' is a {Child(index).GetType().Name}, not a {typeof(T).Name}.");

    /// <summary>Adds <paramref name="child"/> as the last child (on top) and returns it.</summary>
    /// <exception cref="InvalidOperationException">It already has a parent, or it would become its own ancestor.</exception>
    public T Add<T>(T child) where T : Widget
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Parent is not null) throw new InvalidOperationException($"'{child.Name}' already belongs to '{child.Parent.Name}'.");
        for (var w = this; w is not null; w = w.Parent)
            if (ReferenceEquals(w, child)) throw new InvalidOperationException($"'{child.Name}' cannot be put inside itself.");
        child.Parent = this;
        _children.Add(child);
        return child;
    }

    /// <summary>Adds several children in order; returns this widget.</summary>
    public Widget AddRange(params Widget[] children)
    {
        foreach (var c in children) Add(c);
        return this;
    }

    /// <summary>Adds a deep copy of <paramref name="template"/> as the last child, shown, and returns it. The template is left as it is.</summary>
    public T AddCopy<T>(T template) where T : Widget
    {
        var copy = (T)template.Clone();
        copy.Shown = true;
        return Add(copy);
    }

    /// <summary>Takes the widget out of its parent; it keeps its own subtree.</summary>
    public void RemoveFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>Removes the widget from the tree for good; its animations stop. Destroying twice does nothing.</summary>
    public void Destroy()
    {
        RemoveFromParent();
        MarkDestroyed();
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _children) c.MarkDestroyed();
    }

    /// <summary>Destroys every child.</summary>
    public void DestroyChildren()
    {
        foreach (var c in _children.ToArray()) c.Destroy();
    }

    /// <summary>The direct child of that name, or null.</summary>
    public Widget? FindChild(string name) => _children.FirstOrDefault(c => c.Name == name);

    /// <summary>
    /// The first descendant (depth first, in child order) of that name, or null. A path "A/B" finds B under A.
    /// Hidden widgets are found too.
    /// </summary>
    public Widget? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var head = Find(nameOrPath[..slash]);
            return head?.Find(nameOrPath[(slash + 1)..]);
        }
        foreach (var c in _children)
        {
            if (c.Name == nameOrPath) return c;
            if (c.Find(nameOrPath) is { } hit) return hit;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/>, typed, and failing loudly.</summary>
    /// <exception cref="WidgetNotFoundException">No descendant has that name.</exception>
    /// <exception cref="WidgetTypeException">It is not a <typeparamref name="T"/>.</exception>
    public T Get<T>(string nameOrPath) where T : Widget
    {
        var w = Find(nameOrPath) ?? throw new WidgetNotFoundException($"No widget '{nameOrPath}' under '{Name}'.");
        return w as T ?? throw new WidgetTypeException($"'{nameOrPath}' is a {w.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>The first descendant that is a <typeparamref name="T"/> (a button's label, say), or null.</summary>
    public T? FindFirst<T>() where T : Widget
    {
        foreach (var c in _children)
        {
            if (c is T t) return t;
            if (c.FindFirst<T>() is { } hit) return hit;
        }
        return null;
    }

    /// <summary>Every descendant, depth first.</summary>
    public IEnumerable<Widget> Descendants()
    {
        foreach (var c in _children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    /// <summary>
    /// A deep copy of this widget and its subtree, with no parent. Looks, texts, flags and names are copied;
    /// click handlers, focus, hover and running animations are not.
    /// </summary>
    public Widget Clone()
    {
        var copy = (Widget)MemberwiseClone();
        copy.Parent = null;
        copy.IsDestroyed = false;
        copy._anim = (float[])_anim.Clone();
        copy._children = [];
        copy.BackHandler = null;
        foreach (var c in _children) copy.Add(c.Clone());
        copy.OnCloned();
        return copy;
    }

    /// <summary>Resets per-instance state on a fresh copy (handler lists, focus). Call the base.</summary>
    protected virtual void OnCloned() { }

    // ----- frame hooks -----

    /// <summary>Layout: a container places its children here before their world positions are computed.</summary>
    protected internal virtual void ArrangeChildren(ITextMeasurer text) { }

    /// <summary>Extra offset added to the children's world positions (a scroll view's scroll).</summary>
    protected internal virtual Vec2 ChildrenOffset => default;

    /// <summary>Clip applied to the children, in world units, or null.</summary>
    protected internal virtual RectF? ChildrenClip => null;

    /// <summary>Extra vertical sink (a pressed button).</summary>
    protected internal virtual float Sink => 0;

    /// <summary>Draws the widget itself, before its children. Must not change state.</summary>
    protected internal virtual void DrawSelf(DrawContext dc) { }

    /// <summary>Draws over the children (a caret, a flash).</summary>
    protected internal virtual void DrawOver(DrawContext dc) { }

    /// <summary>Opacity the children get on top of this widget's own (a disabled button's label).</summary>
    protected internal virtual float ChildrenOpacity => 1;

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>The root of a scene's widget tree: the 540 × 960 canvas.</summary>
public sealed class SceneRoot : Widget
{
    public SceneRoot(string sceneName) : base(sceneName)
    {
        Width = Canvas.Width;
        Height = Canvas.Height;
    }
}

/// <summary>No widget has the name asked for.</summary>
public sealed class WidgetNotFoundException(string message) : InvalidOperationException(message);

/// <summary>A widget was found under a name but is of another kind than asked for.</summary>
public sealed class WidgetTypeException(string message) : InvalidOperationException(message);
