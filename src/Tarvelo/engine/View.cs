namespace Tarvelo.Engine;

/// <summary>
/// A screen object: the state a screen or panel shows, without layout.
/// Tests assert on it; the desktop draws it every frame.
/// </summary>
public class View
{
    private readonly List<View> _children = [];
    private bool _shown = true;

    public View(string name = "", bool shown = true)
    {
        Name = name;
        _shown = shown;
    }

    public string Name { get; set; }

    /// <summary>The object's own shown flag; see <see cref="ShownInHierarchy"/> for what is really visible.</summary>
    public bool Shown
    {
        get => _shown;
        set
        {
            if (_shown == value)
            {
                return;
            }

            _shown = value;
            ShownChanged?.Invoke(this, value);
        }
    }

    public bool ShownInHierarchy => _shown && (Parent is null || Parent.ShownInHierarchy);

    public string Text { get; set; } = "";

    public Picture? Picture { get; set; }

    public Rgba Tint { get; set; } = Rgba.White;

    public float Alpha
    {
        get => Tint.A;
        set => Tint = Tint.WithAlpha(value);
    }

    /// <summary>Fill amount 0..1 of a radial or bar image (timer rings, progress).</summary>
    public float Fill { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public float Scale { get; set; } = 1f;

    /// <summary>Board position; set only for objects that move (flights, dragged cards).</summary>
    public Vec2 Position { get; set; }

    public View? Parent { get; private set; }

    /// <summary>Children in sibling order: the order in which they are laid out and drawn.</summary>
    public IReadOnlyList<View> Children => _children;

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Raised after <see cref="Shown"/> changes, with the new value.</summary>
    public event Action<View, bool>? ShownChanged;

    /// <summary>Raised by <see cref="Click"/> when the object can take input.</summary>
    public event Action? Clicked;

    public void Show() => Shown = true;

    public void Hide() => Shown = false;

    public T Add<T>(T child) where T : View
    {
        Insert(_children.Count, child);
        return child;
    }

    public void Insert(int index, View child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
    }

    public void Remove(View child)
    {
        if (_children.Remove(child))
        {
            child.Parent = null;
        }
    }

    public void ClearChildren()
    {
        foreach (var c in _children)
        {
            c.Parent = null;
        }

        _children.Clear();
    }

    /// <summary>Moves this object to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A press forwarded by the desktop; ignored unless shown and interactable.</summary>
    /// <returns>True when the press was taken.</returns>
    public bool Click()
    {
        if (!ShownInHierarchy || !Interactable)
        {
            return false;
        }

        Clicked?.Invoke();
        return true;
    }
}
