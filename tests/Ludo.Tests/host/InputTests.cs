/*
 * Checks how pointer presses, releases and typed text find their target in a headless host. Most
 * tests build a Fixture, a small scene with two overlapping board tokens at the origin, a Play
 * button below them and a hidden full-screen panel, then send input by position or by path and
 * read the counters. Positions go through the same hit order a finger would meet: screen elements
 * first, then the topmost board area. The last test runs the real game scene instead and taps its
 * menu controls.
 */
using System.Numerics;
using Ludo.Host;

namespace Ludo.Tests.Host;

public class InputTests
{
    /// <summary>
    /// Counts instead of acting, so a test can tell which token was hit and whether it heard the
    /// press, the release or both.
    /// </summary>
    sealed class Touchable : Component, ITouchHandler, ITouchReleaseHandler
    {
        public int touches, releases;
        public void OnTouchDown() => touches++;
        public void OnTouchUpAsButton() => releases++;
    }

    sealed class Fixture
    {
        public readonly HeadlessHost host = new();
        public readonly Touchable low, high;
        public readonly GameObject canvas, panel;
        public readonly Button play;
        public int clicks;

        public Fixture()
        {
            // Layers are listed from back to front, so a token on Tokens lies above one on Board.
            host.SetSortingLayers(new[] { "Default", "Board", "Tokens", "UI" });
            // Neither token is moved, so their circles of radius 40 cover each other completely
            // and only the layer decides between them.
            low = Token("low", "Board");
            high = Token("high", "Tokens");
            canvas = new GameObject(host, "Canvas");
            canvas.AddComponent<Canvas>();
            var playGo = new GameObject("Play", canvas.transform);
            playGo.transform.localPosition = new(0, -500, 0);
            playGo.transform.size = new(300, 120);
            playGo.AddComponent<Image>();
            play = playGo.AddComponent<Button>();
            play.onClick.Add(() => clicks++);
            // Created after Play under the same canvas, so it lies over the button. It has an
            // image but no handler: it can swallow a press but never answer one.
            panel = new GameObject("Panel", canvas.transform);
            panel.transform.size = new(1080, 1920);
            panel.AddComponent<Image>();
            panel.SetActive(false);
            // One frame passes before a test sends input, so the scene has started.
            host.Step();
        }

        /// <summary>
        /// The circle is the area that can be hit, and the sprite's layer gives its place in the
        /// order; the two are separate components.
        /// </summary>
        Touchable Token(string name, string layer)
        {
            var go = new GameObject(host, name);
            go.AddComponent<CircleArea>().radius = 40;
            go.AddComponent<SpriteRenderer>().sortingLayerName = layer;
            return go.AddComponent<Touchable>();
        }
    }

    [Fact]
    public void Topmost_board_object_takes_the_touch()
    {
        var f = new Fixture();
        // The point is 10 from the centre, inside both circles, while 300 further down is outside
        // both.
        f.host.PressAt(new Vector2(10, 0));
        Assert.Equal((0, 1), (f.low.touches, f.high.touches));
        // Only the area is switched off and the sprite stays visible, so the press must fall
        // through to the lower token.
        f.high.GetComponent<CircleArea>()!.enabled = false;
        f.host.PressAt(new Vector2(10, 0));
        Assert.Equal((1, 1), (f.low.touches, f.high.touches));
        f.host.PressAt(new Vector2(300, 0));
        Assert.Equal((1, 1), (f.low.touches, f.high.touches));
    }

    [Fact]
    public void Open_panel_blocks_board_and_buttons_beneath_it()
    {
        var f = new Fixture();
        f.panel.SetActive(true);
        // Presses by position and by path are both tried, since a path must not reach a control
        // that a finger could not.
        f.host.PressAt(Vector2.Zero);
        f.host.PressAt(new Vector2(0, -500));
        Assert.False(f.host.Press("high"));
        Assert.False(f.host.Press("Canvas/Play"));
        Assert.Equal((0, 0, 0), (f.low.touches, f.high.touches, f.clicks));

        // With the panel hidden the same two controls answer, and the blocked presses before leave
        // nothing behind in the counts.
        f.panel.SetActive(false);
        Assert.True(f.host.Press("Canvas/Play"));
        Assert.True(f.host.Press("high"));
        Assert.Equal((1, 1), (f.clicks, f.high.touches));
    }

    // Whether a press on a board token is kept from it must agree with what a touch would hit in the
    // painting list: only a shown, enabled element that takes touches, under an enabled canvas.
    [Theory]
    [InlineData("open", true)]
    [InlineData("open deeper in the canvas", true)]
    [InlineData("takes no touches", false)]
    [InlineData("image disabled", false)]
    [InlineData("canvas disabled", false)]
    [InlineData("parent hidden", false)]
    [InlineData("destroyed", false)]
    [InlineData("no canvas above it", false)]
    [InlineData("beside the token", false)]
    public void Screen_element_keeps_a_press_from_the_token_under_it_as_a_touch_would(string panelState, bool blocks)
    {
        var f = new Fixture();
        // The holder between canvas and panel lets a row hide or destroy the panel's parent
        // without touching the canvas.
        var holder = new GameObject("Holder", f.canvas.transform);
        f.panel.transform.SetParent(holder.transform, false);
        f.panel.SetActive(true);
        var image = f.panel.GetComponent<Image>()!;
        // The plain "open" row has no case here: it is the state built above.
        switch (panelState)
        {
            case "open deeper in the canvas": f.panel.transform.SetParent(new GameObject("Inner", holder.transform).transform, false); break;
            case "takes no touches": image.raycastTarget = false; break;
            case "image disabled": image.enabled = false; break;
            case "canvas disabled": f.canvas.GetComponent<Canvas>()!.enabled = false; break;
            case "parent hidden": holder.SetActive(false); break;
            case "destroyed": f.host.Destroy(holder); break;
            case "no canvas above it": f.panel.transform.SetParent(null, false); break;
            // A panel of 100 by 100 around (400, 400) ends far from the token at the origin.
            case "beside the token": f.panel.transform.size = new(100, 100); f.panel.transform.localPosition = new(400, 400, 0); break;
        }
        // Destruction takes effect at the end of a frame, so without this step the destroyed panel
        // would still be there.
        f.host.Step();
        var token = f.high.transform.position;
        // Works the answer out a second way, from the list of what is painted, so the press below
        // is compared with the picture as well as with the expected value of the row.
        bool listed = f.host.DrawList.Build().Any(d => d.canvas != null && d.drawable is Graphic g && g.raycastTarget && g.Contains(new Vector2(token.X, token.Y)));
        Assert.Equal(blocks, listed);
        Assert.Equal(!blocks, f.host.Press("high"));
    }

    [Fact]
    public void Button_fires_only_when_released_over_itself()
    {
        var f = new Fixture();
        // Pressed on the button but released over empty space: no click.
        f.host.Input.PointerDown(new Vector2(0, -500));
        f.host.Input.PointerUp(new Vector2(400, 400));
        Assert.Equal(0, f.clicks);
        f.host.Input.PointerDown(new Vector2(0, -500));
        // The finger may slide as long as it stays on the button: (100, -480) is still inside its
        // 300 by 120.
        f.host.Input.PointerUp(new Vector2(100, -480));
        Assert.Equal(1, f.clicks);
        f.play.interactable = false;
        f.host.PressAt(new Vector2(0, -500));
        Assert.Equal(1, f.clicks);
        // A screen element is hit before the board object under it.
        f.play.interactable = true;
        // Moves the button over both tokens. It gets the second click and the upper token counts
        // no touch.
        f.play.transform.localPosition = Vector3.Zero;
        f.host.PressAt(Vector2.Zero);
        Assert.Equal((2, 0), (f.clicks, f.high.touches));
    }

    [Fact]
    public void Board_area_hears_the_release_only_over_itself()
    {
        var f = new Fixture();
        // A token hears the press at once, unlike a button, which waits for the release.
        f.host.Input.PointerDown(new Vector2(10, 0));
        Assert.Equal((1, 0), (f.high.touches, f.high.releases));
        f.host.Input.PointerUp(new Vector2(300, 0));
        Assert.Equal(0, f.high.releases);

        f.host.Input.PointerDown(new Vector2(10, 0));
        // (-20, 10) is about 22 from the centre, within the radius of 40, so sliding inside the
        // circle keeps the release.
        f.host.Input.PointerUp(new Vector2(-20, 10));
        Assert.Equal(1, f.high.releases);

        // Released over the area beneath: neither area hears a release it did not start.
        f.host.Input.PointerDown(new Vector2(10, 0));
        // The upper area vanishes while held, so the release at the same point now falls on the
        // lower token.
        f.high.GetComponent<CircleArea>()!.enabled = false;
        f.host.Input.PointerUp(new Vector2(10, 0));
        Assert.Equal((1, 0), (f.high.releases, f.low.releases));

        // A panel opened between press and release swallows it.
        f.high.GetComponent<CircleArea>()!.enabled = true;
        f.host.Input.PointerDown(new Vector2(10, 0));
        f.panel.SetActive(true);
        f.host.Input.PointerUp(new Vector2(10, 0));
        Assert.Equal(1, f.high.releases);

        f.panel.SetActive(false);
        // A full press adds one release, from 1 to 2, which also shows that the swallowed one was
        // not delivered late.
        Assert.True(f.host.Press("high"));
        Assert.Equal(2, f.high.releases);
    }

    [Fact]
    public void Text_field_takes_typing_up_to_its_limit_and_ends_on_enter_or_press_elsewhere()
    {
        var f = new Fixture();
        var go = new GameObject("Name", f.canvas.transform);
        go.transform.localPosition = new(0, 500, 0);
        go.transform.size = new(400, 100);
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        field.characterLimit = 5;
        var ended = new List<string>();
        field.onEndEdit.Add(ended.Add);

        // Typing by path also focuses the field. Of the eight letters only the first five fit.
        f.host.Type("Canvas/Name", "Priyanka");
        Assert.Equal("Priya", field.text);
        Assert.True(field.isFocused);
        // Two backspaces turn Priya into Pri, two letters make Prink, and the line break ends the
        // edit without becoming part of the text.
        f.host.Input.TypeText("\b\bnk\n");
        Assert.Equal("Prink", field.text);
        Assert.Equal(new[] { "Prink" }, ended);

        // Typing again reopens the edit. Backspace leaves Prin, and the press on Play then ends
        // it, so the handler is called once per edit.
        f.host.Type("Canvas/Name", "\b");
        f.host.PressAt(new Vector2(0, -500));
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Prink", "Prin" }, ended);
    }

    [Fact]
    public void Toggles_in_a_group_leave_one_on()
    {
        var host = new HeadlessHost();
        var g = new GameObject(host, "g").AddComponent<ToggleGroup>();
        var a = new GameObject(host, "a").AddComponent<Toggle>();
        var b = new GameObject(host, "b").AddComponent<Toggle>();
        g.Register(a);
        g.Register(b);
        // Both toggles are registered first, because it is the group that switches the earlier one
        // off when the second goes on.
        a.isOn = true;
        b.isOn = true;
        Assert.False(a.isOn);
        Assert.True(b.isOn);
    }

    /// <summary>
    /// The rows cover a release without a press, a press begun or ended elsewhere, and an abandoned
    /// press followed by a good one, which must still click.
    /// </summary>
    public static TheoryData<string, int> SameFrameTaps => new()
    {
        // d/u: the button pressed/released over Play; D/U: over empty space. No frame passes between them.
        { "du", 1 },
        { "dudu", 2 },
        { "u", 0 },
        { "Du", 0 },
        { "dU", 0 },
        { "dUdu", 1 },
    };

    [Theory]
    [MemberData(nameof(SameFrameTaps))]
    public void Presses_and_releases_in_one_frame_click_in_order(string changes, int clicks)
    {
        var f = new Fixture();
        foreach (var c in changes)
        {
            var at = char.IsLower(c) ? new Vector2(0, -500) : new Vector2(400, 400);
            if (char.ToLowerInvariant(c) == 'd') f.host.Input.PointerDown(at);
            else f.host.Input.PointerUp(at);
        }
        // No step has run since the last change, so the clicks must have been delivered during the
        // pointer calls themselves.
        Assert.Equal(clicks, f.clicks);
    }

    [Fact]
    public void Each_kind_of_menu_control_takes_a_tap_with_no_frame_between_press_and_release()
    {
        // A day with its reward due: CLAIM, the gear, a settings switch, the panel's close and a game type, tapped at their centres.
        var host = new HeadlessHost(1, "2026-03-05");
        Ludo.Scene.GameScene.Build(host);
        host.Advance(3.6f);
        // The language card comes up first and has to be dismissed before the daily reward can be
        // tapped.
        Assert.True(host.Press(Ludo.Scene.LaunchScene.LanguagePath + "/Card/Done"));
        host.Advance(2f);
        // Sends bare pointer events to the centre of the control, so whatever lies on top there
        // receives them. No step comes between the two, so a control that needs a frame to notice
        // the press would fail.
        void Tap(string path)
        {
            var p = host.Get(path).transform.position;
            var at = new Vector2(p.X, p.Y);
            host.Input.PointerDown(at);
            host.Input.PointerUp(at);
        }
        // Taken before the claim, since the test asks only that the balance grows, not by how
        // much.
        int coins = host.Store.GetInt(StoreKeys.Coins);
        Tap("Screens/Daily/Claim");
        Assert.True(host.Store.GetInt(StoreKeys.Coins) > coins, "CLAIM paid nothing");
        // Lets the claim run its course so that the menu beneath can be reached.
        host.Advance(6f);
        var settings = host.Get("Screens/Menu/Settings/Card");
        Tap("Screens/Menu/TopBar/Settings");
        host.Advance(1f);
        Assert.True(settings.activeInHierarchy, "the gear did not open the settings");
        Tap("Screens/Menu/Settings/Card/Sound/Switch");
        Assert.Equal(0f, host.Store.GetFloat(StoreKeys.SoundVolume));
        Tap("Screens/Menu/Settings/Card/Close");
        host.Advance(1.5f);
        Assert.False(settings.activeInHierarchy, "the close did not close the settings");
        Tap("Screens/Menu/GameTypes/WithBot");
        host.Advance(1f);
        Assert.True(host.Get("Screens/Menu/Panels/BotPanel/Card").activeInHierarchy, "the game type opened nothing");
    }
}
