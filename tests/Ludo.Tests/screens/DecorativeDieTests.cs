using System.Numerics;

namespace Ludo.Tests.Screens;

/// <summary>The menu's title die that rolls by itself.</summary>
public class DecorativeDieTests
{
    const float Frame = 1f / 60f;

    static (ScreenFixture f, dicerollAnimation die) Menu()
    {
        var f = new ScreenFixture();
        var die = f.r.menuDie!.GetComponent<dicerollAnimation>()!;
        // Start each test from a known cycle rather than the random wait already running.
        die.CancelInvoke(die.showDiceDesiredFace);
        die.StopCoroutine(die.spinHandle);
        // Its draws from a known source: with this one no wait drawn in these tests is zero, so a
        // landing can be seen before the next cycle starts.
        f.host.EffectsRandom.Reseed(1);
        return (f, die);
    }

    int Rolls(ScreenFixture f) => f.host.Sounds.played.Count(p => p.clip == "DiceRoll");

    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(4, 2.0f)]
    public void A_cycle_tumbles_for_its_drawn_time_lands_on_its_face_with_the_effect_and_waits_that_long_again(int index, float tumble)
    {
        var (f, die) = Menu();
        var body = die.spinPos!;
        var effect = die.diceEffect!.GetComponent<Ludo.Host.ParticleEffect>()!;
        int before = Rolls(f);
        die.rewardNum = index;
        die.showDiceDesiredFace();
        Assert.Equal(before + 1, Rolls(f));
        Assert.InRange(die.whichNumberToShowonDice, 1, 6);
        Assert.All(new[] { die.rotationDirection.X, die.rotationDirection.Y, die.rotationDirection.Z }, v => Assert.InRange(v, -25, 24));
        f.host.Advance(tumble - 0.1f, Frame);
        Assert.NotNull(die.spinHandle);
        f.host.Advance(0.15f, Frame);
        Assert.True(die.rewardNum > 0, "the source of Menu() draws a non-zero wait here");
        Assert.Null(die.spinHandle);
        Assert.Equal(GameDice.FaceRotations[die.whichNumberToShowonDice - 1], die.rotationAngle);
        Assert.Equal(die.rotationAngle, body.eulerAngles);
        Assert.True(effect.isPlaying, "the landing effect restarts");
        // The next cycle starts after the newly drawn index in seconds (0 to 4).
        int next = die.rewardNum;
        f.host.Advance(next + 0.05f, Frame);
        Assert.Equal(before + 2, Rolls(f));
    }

    [Fact]
    public void Hiding_stops_the_tumble_where_it_is_and_showing_again_resets_the_body_and_waits_anew()
    {
        var (f, die) = Menu();
        var body = die.spinPos!;
        die.rewardNum = 4;
        die.showDiceDesiredFace();
        f.host.Advance(0.5f, Frame);
        var turned = body.eulerAngles;
        Assert.NotEqual(Vector3.Zero, turned);
        f.r.menuDie!.SetActive(false);
        int rolls = Rolls(f);
        f.host.Advance(8f, Frame);
        Assert.Equal(turned, body.eulerAngles);
        Assert.Equal(rolls, Rolls(f)); // a hidden die is silent
        f.r.menuDie.SetActive(true);
        Assert.Equal(Vector3.Zero, body.eulerAngles);
        Assert.True(die.IsInvoking(die.showDiceDesiredFace));
        f.host.Advance(4.1f, Frame);
        Assert.Equal(rolls + 1, Rolls(f));
    }

    [Fact]
    public void Shown_and_hidden_quickly_many_times_it_still_runs_one_cycle_at_a_time()
    {
        var (f, die) = Menu();
        for (int i = 0; i < 20; i++)
        {
            f.r.menuDie!.SetActive(false);
            f.r.menuDie.SetActive(true);
        }
        double from = f.host.Time.time;
        f.host.Advance(30f, Frame);
        // One cycle at a time: a roll starts only after the last tumble (at least a second) has landed.
        var times = f.host.Sounds.played.Where(p => p.clip == "DiceRoll" && p.time >= from).Select(p => p.time).ToList();
        Assert.True(times.Count >= 5, $"only {times.Count} rolls in 30 s");
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= 1.0 - 1e-3, $"two rolls {gap:0.00} s apart"));
    }
}
