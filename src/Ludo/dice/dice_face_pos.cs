namespace Ludo;

/// <summary>Where a token's value chooser opens: beside the token, or shifted off a board edge.</summary>
public enum dice_face_pos { original = 0, left = 1, right = 2 }
