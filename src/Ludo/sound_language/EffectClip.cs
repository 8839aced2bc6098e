namespace Ludo;

/// <summary>The sound effects, by name; the value is the clip's place in <see cref="AudioFX.audioFxClips"/>.</summary>
public enum EffectClip
{
    PieceMove, DiceUnRoll, DiceRoll, PieceAtFinalHome, PieceCaptured, ToggleSelectionChange,
    ButtonClicked, GameOver, SafePoint, SpinFail, SpinReward, GameOverGentle,
}
