// The name is the game's own.
#pragma warning disable CS8981
using Ludo.Host;

namespace Ludo;

/// <summary>One value button of a chooser: moves its token by the value at its pending position when released over.</summary>
public class calltokenmovement : Component, ITouchReleaseHandler
{
    public int dice_count;
    public GamePiece? my_token;
    public myScrollMovement? scoller_parent;

    public void OnTouchUpAsButton()
    {
        my_token?.callMovement(dice_count);
        scoller_parent?.deleteExtraBtn();
    }
}
