/*
 * Checks that copying an object tree gives a working, independent copy. The first test uses
 * Instantiate and looks at where the copied references, lists and click handlers point; the second
 * spoils such a copy and uses CopyOver to bring it back to the template's present state. Part
 * supplies a field for each kind of value that copying has to treat differently.
 */
using Ludo.Host;

namespace Ludo.Tests.Host;

public class InstantiateTests
{
    /// <summary>
    /// Holds references into its own tree, one to an object outside it, a list of plain values, a
    /// list of references and a number. The log shows which instance a click reached.
    /// </summary>
    sealed class Part : Component
    {
        public Transform? figure;
        public Part? sibling;
        public GameObject? outside;
        public List<int> values = new();
        public List<Transform> marks = new();
        public int number;
        public readonly List<string> log = new();
        public void Clicked() => log.Add(gameObject.name);
    }

    [Fact]
    public void Copy_points_inner_references_into_the_copy_and_keeps_outer_ones()
    {
        var host = new HeadlessHost();
        var world = new GameObject(host, "world");
        var template = new GameObject(host, "token");
        var figure = new GameObject("figure", template.transform);
        var marker = new GameObject("marker", figure.transform);
        // Hidden on purpose: the copy must keep the hidden state of a nested child.
        marker.SetActive(false);
        var part = template.AddComponent<Part>();
        part.figure = figure.transform;
        // A reference to itself must become the copy's own component, not lead back to the
        // template.
        part.sibling = part;
        part.outside = world;
        part.values.Add(3);
        part.marks.Add(marker.transform);
        part.number = 7;
        var button = figure.AddComponent<Button>();
        // The handler is bound to this very instance, so copying has to bind it anew.
        button.onClick.Add(part.Clicked);
        template.transform.localPosition = new(5, 6, 0);

        // The parent is also the object that outside refers to. It is not part of the template, so
        // that reference must stay as it is.
        var copy = host.Instantiate(template, world.transform);
        var cp = copy.GetComponent<Part>()!;
        Assert.NotSame(part, cp);
        Assert.Same(copy.transform.Find("figure"), cp.figure);
        Assert.Same(cp, cp.sibling);
        Assert.Same(world, cp.outside);
        Assert.Equal(7, cp.number);
        Assert.Equal(new[] { 3 }, cp.values);
        // Equal content is not enough: with a shared list, a change in one object would show in
        // the other.
        Assert.NotSame(part.values, cp.values);
        Assert.Same(copy.transform.Find("figure/marker"), cp.marks[0]);
        Assert.False(cp.marks[0].gameObject.activeSelf);
        // The local position is carried over, not recalculated for the new parent.
        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), copy.transform.localPosition);
        Assert.Same(world.transform, copy.transform.parent);

        // The copy's button calls the copy's component.
        copy.transform.Find("figure")!.gameObject.GetComponent<Button>()!.onClick.Raise();
        Assert.Empty(part.log);
        Assert.Single(cp.log);
    }
    [Fact]
    public void Copying_over_an_earlier_copy_makes_it_what_a_new_copy_would_be_or_changes_nothing()
    {
        var host = new HeadlessHost();
        var template = new GameObject(host, "chip");
        var figure = new GameObject("figure", template.transform);
        var look = figure.AddComponent<SpriteRenderer>();
        look.sprite = new Sprite("plain", 10, 10);
        var part = template.AddComponent<Part>();
        part.figure = figure.transform;
        part.number = 7;
        template.transform.localPosition = new(5, 6, 0);

        var copy = host.Instantiate(template);
        var cp = copy.GetComponent<Part>()!;
        var cf = copy.transform.GetChild(0);
        // Position, scale, visibility, colour and number are all changed, so each one left
        // unrestored would show below.
        copy.transform.localPosition = new(40, 40, 0);
        cf.localScale = new(3, 3, 1);
        cf.gameObject.SetActive(false);
        cf.gameObject.GetComponent<SpriteRenderer>()!.color = Color.black;
        cp.number = 1;
        look.sprite = new Sprite("gold", 10, 10); // the template changed meanwhile (a skin)

        Assert.True(host.CopyOver(template, copy));
        var cl = cf.gameObject.GetComponent<SpriteRenderer>()!;
        // The sprite is the template's present one, gold, not the plain one this copy was made
        // with.
        Assert.Equal(("gold", Color.white, 7), (cl.sprite!.name, cl.color, cp.number));
        // The child is the same object as before: the copy is restored in place, and its reference
        // still leads to its own figure.
        Assert.Same(cf, cp.figure);
        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), copy.transform.localPosition);
        Assert.Equal(System.Numerics.Vector3.One, cf.localScale);
        Assert.True(cf.gameObject.activeSelf);

        // A copy that no longer has the template's shape is left as it is.
        cp.number = 2;
        // One component more on the child is enough to make the shapes differ.
        cf.gameObject.AddComponent<Part>();
        Assert.False(host.CopyOver(template, copy));
        // Still 2 and not the template's 7, so a refusal leaves this value unwritten.
        Assert.Equal(2, cp.number);
    }
}
