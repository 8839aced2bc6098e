using Ludo.Host;

namespace Ludo;

/// <summary>
/// Shows mark c exactly while c is the user's colour, so a panel always ticks the colour Play will
/// use, whichever panel or match changed it last.
/// </summary>
public class ColourMarks : Component
{
    public GameUI? uiRef;
    public List<GameObject> marks = new();

    public override void OnEnable() => Sync();

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update() => Sync();

    void Sync()
    {
        if (uiRef == null) return;
        int c = (int)uiRef.selectedUserColor;
        for (int i = 0; i < marks.Count; i++)
            if (marks[i] != null && marks[i].activeSelf != (i == c)) marks[i].SetActive(i == c);
    }
}
