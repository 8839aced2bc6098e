// The name is the game's own.
#pragma warning disable CS8981
using Ludo.Host;

namespace Ludo;

/// <summary>One value button of a chooser: moves its token by the value at its pending position.</summary>
public class calltokenmovement : Component, ITouchHandler
{
    public int dice_count;
    public GamePiece? my_token;
    public myScrollMovement? scoller_parent;

    public void OnTouchDown()
    {
        my_token?.callMovement(dice_count);
        scoller_parent?.deleteExtraBtn();
    }
}
