using System.Collections;
using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// A die that rolls by itself for decoration while it is shown: it waits a few seconds, tumbles,
/// lands on a random face with a small effect and the roll sound, and starts over. Nothing else
/// uses its values.
/// </summary>
public class dicerollAnimation : Component
{
    public Transform? spinPos;
    public AudioFX? AudioFXRef;
    public GameObject? diceEffect;
    public Sequence? spinHandle;
    public int rewardNum;
    public int whichNumberToShowonDice;
    public float[] rotationTime = { 1.0f, 1.25f, 1.5f, 1.75f, 2.0f };
    public Vector3 rotationAngle;
    public Vector3 rotationDirection;

    public override void OnEnable()
    {
        if (spinPos != null) spinPos.eulerAngles = Vector3.Zero;
        rewardNum = host.EffectsRandom.Range(0, rotationTime.Length);
        // Shown again before the last wait ran out: that wait is dropped, so only one cycle runs.
        CancelInvoke(showDiceDesiredFace);
        Invoke(showDiceDesiredFace, rewardNum);
    }

    public override void OnDisable()
    {
        StopCoroutine(spinHandle);
        spinHandle = null;
        // A hidden die makes no roll sound; the next show starts a fresh wait.
        CancelInvoke(showDiceDesiredFace);
    }

    public void showDiceDesiredFace()
    {
        whichNumberToShowonDice = host.EffectsRandom.Range(1, 7);
        rotationDirection = new Vector3(host.EffectsRandom.Range(-25, 25), host.EffectsRandom.Range(-25, 25), host.EffectsRandom.Range(-25, 25));
        rotationAngle = GameDice.FaceRotations[whichNumberToShowonDice - 1];
        AudioFXRef?.DiceRoll();
        if (gameObject.activeInHierarchy) spinHandle = StartCoroutine(Tumble(rotationTime[rewardNum]));
    }

    IEnumerator Tumble(float duration)
    {
        float elapsed = 0;
        while (elapsed < duration && gameObject.activeInHierarchy)
        {
            spinPos?.Rotate(rotationDirection);
            yield return Wait.Frame;
            elapsed += Time.deltaTime;
        }
        if (diceEffect != null)
        {
            diceEffect.SetActive(false);
            diceEffect.SetActive(true);
        }
        if (spinPos != null) spinPos.eulerAngles = rotationAngle;
        rewardNum = host.EffectsRandom.Range(0, rotationTime.Length);
        Invoke(showDiceDesiredFace, rewardNum);
        spinHandle = null;
    }
}
