using System.Numerics;

namespace Ludo.Host;

/// <summary>Components on an object with a touch area implement this to hear presses on it.</summary>
public interface ITouchHandler
{
    void OnTouchDown();
}

/// <summary>
/// Components on an object with a touch area implement this to act when a press that began on the
/// area is released over it; a press that slides off cancels.
/// </summary>
public interface ITouchReleaseHandler
{
    void OnTouchUpAsButton();
}

/// <summary>A board object's touch area. Disabled or hidden areas receive nothing.</summary>
public abstract class TouchArea : Component
{
    /// <summary>Centre of the area in the object's local space.</summary>
    public Vector2 offset;
    public abstract bool Contains(Vector2 world);
}

public sealed class CircleArea : TouchArea
{
    public float radius = 50;

    public override bool Contains(Vector2 world)
    {
        var local = Geometry.ToLocal(transform, world) - offset;
        return local.LengthSquared() <= radius * radius;
    }
}

public sealed class RectArea : TouchArea
{
    public Vector2 size = new(100, 100);
    public override bool Contains(Vector2 world) => Geometry.InRect(transform, size, offset, world);
}

public sealed class PolygonArea : TouchArea
{
    /// <summary>Corners in local space, in order.</summary>
    public List<Vector2> points = new();
    public override bool Contains(Vector2 world) => Geometry.InPolygon(points, Geometry.ToLocal(transform, world) - offset);
}

/// <summary>Screen controls that take presses: they need a <see cref="Graphic"/> on the same object or under it to be hit.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    internal virtual void PointerDown() { }
    internal abstract void Click();
}

/// <summary>Fires when pressed and released over itself.</summary>
public sealed class Button : Selectable
{
    public readonly Notification onClick = new();
    internal override void Click() => onClick.Raise();
}

/// <summary>An on/off switch; in a group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable
{
    bool on;
    public ToggleGroup? group;
    public readonly Notification<bool> onValueChanged = new();

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    void Set(bool value, bool notify)
    {
        if (on == value) return;
        on = value;
        if (on && group != null) group.NotifyOn(this);
        if (notify) onValueChanged.Raise(on);
    }

    internal override void Click()
    {
        if (group != null && on && !group.allowSwitchOff) return;
        isOn = !on;
    }
}

public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;
    readonly List<Toggle> members = new();

    public void Register(Toggle t)
    {
        if (!members.Contains(t)) members.Add(t);
        t.group = this;
    }

    internal void NotifyOn(Toggle t)
    {
        foreach (var m in members)
            if (m != t && m.isOn) m.isOn = false;
    }
}

/// <summary>A one-line text field: a press focuses it, typing edits it, Enter or a press elsewhere ends the edit.</summary>
public sealed class InputField : Selectable
{
    string value = "";
    /// <summary>Longest text in characters (text elements); 0: no limit.</summary>
    public int characterLimit;
    public Text? textComponent;
    public Text? placeholder;
    public readonly Notification<string> onValueChanged = new();
    public readonly Notification<string> onEndEdit = new();
    public bool isFocused { get; internal set; }

    public string text
    {
        get => value;
        set
        {
            var v = Limit(value ?? "");
            if (v == this.value) { Refresh(); return; }
            this.value = v;
            Refresh();
            onValueChanged.Raise(v);
        }
    }

    string Limit(string v)
    {
        if (characterLimit <= 0) return v;
        var info = new System.Globalization.StringInfo(v);
        return info.LengthInTextElements <= characterLimit ? v : info.SubstringByTextElements(0, characterLimit);
    }

    void Refresh()
    {
        if (textComponent != null) textComponent.text = value;
        if (placeholder != null) placeholder.gameObject.SetActive(value.Length == 0 && !isFocused);
    }

    internal override void Click() => host.Input.Focus(this);

    internal void SetFocus(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        Refresh();
        if (!focused) onEndEdit.Raise(value);
    }

    internal void Type(string s)
    {
        foreach (var ch in s)
        {
            if (ch == '\b')
            {
                if (value.Length > 0)
                {
                    var info = System.Globalization.StringInfo.ParseCombiningCharacters(value);
                    text = value[..info[^1]];
                }
            }
            else if (ch == '\n' || ch == '\r') host.Input.Focus(null);
            else if (!char.IsControl(ch)) text = value + ch;
        }
    }
}

/// <summary>
/// Routes presses: screen elements are hit before board objects, the topmost first; a screen element
/// that takes touches blocks everything under it.
/// </summary>
public sealed class InputRouter
{
    readonly GameHost host;
    Selectable? pressed;
    TouchArea? pressedArea;
    InputField? focused;

    internal InputRouter(GameHost host) { this.host = host; }

    public InputField? FocusedField => focused;

    /// <summary>Raised for the back key (Esc); the scene decides what it means.</summary>
    public readonly Notification onBack = new();

    public void Back()
    {
        host.MakeCurrent();
        onBack.Raise();
    }

    /// <summary>Raised for a game key the window hands on by name ("Space", "Enter", "1" ... "4"); the scene decides what it means.</summary>
    public readonly Notification<string> onKey = new();

    public void Key(string name)
    {
        host.MakeCurrent();
        onKey.Raise(name);
    }

    /// <summary>Moves the typing focus to a field, or clears it (null).</summary>
    public void Focus(InputField? field)
    {
        if (focused == field) return;
        var old = focused;
        focused = field;
        old?.SetFocus(false);
        field?.SetFocus(true);
    }

    /// <summary>What a press at a world point would reach: a control, a board object, or nothing (null, blocked or empty).</summary>
    public object? HitTest(Vector2 world)
    {
        var items = host.DrawList.Build();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var d = items[i];
            if (d.canvas == null) continue;
            if (d.drawable is Graphic g && g.raycastTarget && g.Contains(world))
                return FindSelectable(g.gameObject) ?? (object)g;
        }
        TouchArea? best = null;
        int bestRank = -1;
        foreach (var area in host.TouchAreas)
        {
            if (!area.isActiveAndEnabled || !area.Contains(world)) continue;
            int rank = Rank(area, items);
            if (rank >= bestRank) { best = area; bestRank = rank; }
        }
        return best;
    }

    static int Rank(TouchArea area, List<DrawItem> items)
    {
        // The topmost drawn picture of the area's object (or its children) ranks it.
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i].canvas == null && items[i].drawable.transform.IsChildOf(area.transform)) return i;
        return -1;
    }

    static Selectable? FindSelectable(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.components)
                if (c is Selectable s && s.isActiveAndEnabled) return s.interactable ? s : null;
            if (t.gameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>Raised for every press of the pointer, before it is routed (a keys' focus ring hides).</summary>
    public readonly Notification<Vector2> onPointerDown = new();

    public void PointerDown(Vector2 world)
    {
        host.MakeCurrent();
        onPointerDown.Raise(world);
        var hit = HitTest(world);
        if (focused != null && hit != focused) Focus(null);
        pressed = null;
        pressedArea = null;
        switch (hit)
        {
            case Selectable s:
                pressed = s;
                s.PointerDown();
                break;
            case TouchArea area:
                pressedArea = area;
                Touch(area);
                break;
        }
    }

    public void PointerUp(Vector2 world)
    {
        host.MakeCurrent();
        var p = pressed;
        var a = pressedArea;
        pressed = null;
        pressedArea = null;
        if (a != null)
        {
            if (a.isActiveAndEnabled && HitTest(world) == a) Release(a);
            return;
        }
        if (p == null || !p.isActiveAndEnabled || !p.interactable) return;
        if (HitTest(world) == p) p.Click();
    }

    internal static void Touch(TouchArea area)
    {
        var comps = area.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ITouchHandler h && comps[i].isActiveAndEnabled) h.OnTouchDown();
    }

    static void Release(TouchArea area)
    {
        var comps = area.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ITouchReleaseHandler h && comps[i].isActiveAndEnabled) h.OnTouchUpAsButton();
    }

    public void TypeText(string s)
    {
        host.MakeCurrent();
        focused?.Type(s);
    }

    /// <summary>Is the object's centre covered by a screen element that would take the press instead?</summary>
    public bool IsBlocked(GameObject go)
    {
        var p = go.transform.position;
        var hit = HitTest(new Vector2(p.X, p.Y));
        if (hit == null) return false;
        if (hit is Component c) return !c.transform.IsChildOf(go.transform) && !go.transform.IsChildOf(c.transform);
        return true;
    }

    /// <summary>
    /// A press and release on the named object as a person makes it, without hit-testing neighbours:
    /// false when the object is hidden, disabled, covered by an open panel or takes no touch.
    /// </summary>
    public bool PressObject(GameObject go)
    {
        host.MakeCurrent();
        if (!go.activeInHierarchy) return false;
        var sel = go.GetComponent<Selectable>();
        if (sel != null)
        {
            if (!sel.isActiveAndEnabled || !sel.interactable) return false;
            if (IsBlockedBy(go, sel)) return false;
            if (focused != null && sel != focused) Focus(null);
            sel.PointerDown();
            sel.Click();
            return true;
        }
        var area = go.GetComponent<TouchArea>();
        if (area == null || !area.isActiveAndEnabled) return false;
        if (ScreenCovers(go)) return false;
        if (focused != null) Focus(null);
        Touch(area);
        if (area.isActiveAndEnabled) Release(area);
        return true;
    }

    bool IsBlockedBy(GameObject go, Selectable sel)
    {
        var p = go.transform.position;
        var hit = HitTest(new Vector2(p.X, p.Y));
        return hit != sel && hit != null;
    }

    bool ScreenCovers(GameObject go)
    {
        var p = go.transform.position;
        return host.DrawList.ScreenElementAt(new Vector2(p.X, p.Y));
    }
}
