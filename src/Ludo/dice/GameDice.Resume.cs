using Ludo.Host;

namespace Ludo;

// A continued match puts back what the die held: its pending values with their chips and its last face.
public partial class GameDice
{
    /// <summary>The face the die shows now (1 to 6), 0 before its first roll.</summary>
    public int ShownFace => diceModel == null ? 0 : whichNumberToShowonDice;

    public void RestorePending(IReadOnlyList<int> values, int face)
    {
        ActiveStaticObjects();
        if (face is >= 1 and <= 6)
        {
            whichNumberToShowonDice = face;
            if (diceModel != null) diceModel.eulerAngles = FaceRotations[face - 1];
        }
        foreach (int v in values)
        {
            if (v is < 1 or > 6) continue;
            var template = GameLogicRef?.dice_faces[v - 1];
            if (template != null)
            {
                var chip = TakeChip(template);
                chip.SetActive(true);
                dice_face_objects.Add(chip);
            }
            dice_face_list.Add(v);
        }
        // Places the chips one after another and counts the sixes, as after a move.
        ResetFacePos();
        if (dice_face_list.Count > 0) NameAboveChips(true);
    }
}
