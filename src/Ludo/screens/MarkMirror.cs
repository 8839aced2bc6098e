using Ludo.Host;

namespace Ludo;

/// <summary>Shows each of its marks exactly while the mark it follows is shown (a second row of colour marks).</summary>
public class MarkMirror : Component
{
    public List<GameObject> sources = new();
    public List<GameObject> marks = new();

    public override void OnEnable() => Sync();

    public override void Update() => Sync();

    void Sync()
    {
        for (int i = 0; i < marks.Count && i < sources.Count; i++)
            if (marks[i] != null && sources[i] != null && marks[i].activeSelf != sources[i].activeSelf)
                marks[i].SetActive(sources[i].activeSelf);
    }
}
