using Ludo.Host;

namespace Ludo.Tests.Host;

public class InstantiateTests
{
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
        marker.SetActive(false);
        var part = template.AddComponent<Part>();
        part.figure = figure.transform;
        part.sibling = part;
        part.outside = world;
        part.values.Add(3);
        part.marks.Add(marker.transform);
        part.number = 7;
        var button = figure.AddComponent<Button>();
        button.onClick.Add(part.Clicked);
        template.transform.localPosition = new(5, 6, 0);

        var copy = host.Instantiate(template, world.transform);
        var cp = copy.GetComponent<Part>()!;
        Assert.NotSame(part, cp);
        Assert.Same(copy.transform.Find("figure"), cp.figure);
        Assert.Same(cp, cp.sibling);
        Assert.Same(world, cp.outside);
        Assert.Equal(7, cp.number);
        Assert.Equal(new[] { 3 }, cp.values);
        Assert.NotSame(part.values, cp.values);
        Assert.Same(copy.transform.Find("figure/marker"), cp.marks[0]);
        Assert.False(cp.marks[0].gameObject.activeSelf);
        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), copy.transform.localPosition);
        Assert.Same(world.transform, copy.transform.parent);

        // The copy's button calls the copy's component.
        copy.transform.Find("figure")!.gameObject.GetComponent<Button>()!.onClick.Raise();
        Assert.Empty(part.log);
        Assert.Single(cp.log);
    }
}
