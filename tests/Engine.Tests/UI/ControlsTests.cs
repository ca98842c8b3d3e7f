/*
 * Drives the UI controls as a player would, through simulated mouse, keys and typed text, and
 * checks their values, events and screen rectangles. UiFixture supplies the canvas root, the input
 * and the host. Input is set first and takes effect when a frame runs, so the tests alternate
 * between the two. Boxes are placed by centre and size in pixels, with y growing upwards, and the
 * expected numbers follow from that.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class ControlsTests : IDisposable
{
    readonly UiFixture ui = new();
    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The field shows its text through a separate Text child, which has to be assigned before the
    /// tests can read what is displayed.
    /// </summary>
    InputField Field(string name, float y)
    {
        var box = ui.Box(name, new Vector2(400f, y), new Vector2(300f, 40f));
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = UIObject.Create<Text>("Text", box.transform);
        field.textComponent.rectTransform.Stretch();
        return field;
    }

    [Fact]
    public void Input_field_types_up_to_its_limit_masks_passwords_and_ends_on_enter()
    {
        var field = Field("Password", 400f);
        field.characterLimit = 4;
        field.contentType = InputField.ContentType.Password;
        var changes = new List<string>();
        string? ended = null;
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(t => ended = t);

        ui.Click(400f, 400f);
        Assert.True(field.isFocused);
        ui.Input.typedText = "ab<c>d";
        ui.Host.Frame();
        Assert.Equal("ab<c", field.text);
        Assert.Equal("****", field.textComponent!.text);
        Assert.False(field.textComponent.supportRichText);
        ui.Input.typedText = "\b\n";
        ui.Host.Frame();
        Assert.Equal("ab<", ended);
        Assert.False(field.isFocused);
        // Typed text is handled one character at a time, with a change event for each one
        // accepted. "ab<c>d" stops at the fourth, so ">" and "d" raise nothing; backspace then
        // gives "ab<", and the newline ends the edit without another change.
        Assert.Equal(["a", "ab", "ab<", "ab<c", "ab<"], changes);
    }

    /// <summary>
    /// The typing and the tab go in separate frames, so "bob" is already in the field when focus
    /// leaves it. Pass lies 60 px below User and is the next field.
    /// </summary>
    [Fact]
    public void Tab_moves_from_one_field_to_the_next_and_ends_the_first_edit()
    {
        var user = Field("User", 500f);
        var pass = Field("Pass", 440f);
        string? ended = null;
        user.onEndEdit.AddListener(t => ended = t);
        user.Select();
        ui.Input.typedText = "bob";
        ui.Host.Frame();
        ui.Input.tab = true;
        ui.Host.Frame();
        Assert.Equal("bob", ended);
        Assert.True(pass.isFocused);
    }

    [Fact]
    public void Toggles_in_a_group_keep_exactly_one_on()
    {
        var group = UIObject.Create("Group", ui.Root).AddComponent<ToggleGroup>();
        var a = ui.Add<Toggle>(ui.Box("A", new Vector2(100f, 100f), new Vector2(40f, 40f)));
        var b = ui.Add<Toggle>(ui.Box("B", new Vector2(200f, 100f), new Vector2(40f, 40f)));
        a.group = group;
        b.group = group;
        a.isOn = true;
        ui.Click(200f, 100f);
        Assert.Equal((false, true), (a.isOn, b.isOn));
        // A click normally flips a toggle, but the group refuses to let its only lit member go
        // out.
        ui.Click(200f, 100f); // the last one on stays on
        Assert.True(b.isOn);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_steps_with_navigation()
    {
        var track = ui.Box("Track", new Vector2(400f, 300f), new Vector2(200f, 20f));
        var slider = track.gameObject.AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        var fill = UIObject.Create<Image>("Fill", track.transform);
        slider.fillRect = fill.rectTransform.Stretch();
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // The track runs from x 300 to 500, so 360 is 0.3 of the way and gives 3. At 450 it is
        // 0.75, or 7.5, which whole numbers round to 8. The fill follows the rounded value, hence
        // 0.8 and not 0.75, and the release adds no event.
        ui.Mouse(360f, 300f, true); // three tenths along
        ui.Mouse(450f, 300f, true); // dragged to three quarters
        ui.Mouse(450f, 300f, false);
        Assert.Equal([3f, 8f], values);
        Assert.Equal(0.8f, fill.rectTransform.anchorMax.X, 4);

        ui.Input.move = MoveDirection.Right;
        ui.Host.Frame();
        Assert.Equal(9f, slider.value);
        // Values set from code are held to the range too, so 50 becomes maxValue.
        slider.value = 50f;
        Assert.Equal(10f, slider.value);
    }

    [Fact]
    public void Dropdown_without_options_warns_and_stays_closed_and_with_options_picks_one()
    {
        var box = ui.Box("Region", new Vector2(400f, 500f), new Vector2(200f, 30f));
        var dropdown = box.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = UIObject.Create<Text>("Caption", box.transform);
        using (var log = Log.Capture())
        {
            dropdown.Show();
            Assert.False(dropdown.IsExpanded);
            Assert.Contains(log.Warnings, w => w.Contains("no options"));
        }
        dropdown.AddOptions(["EU", "US", "ASIA"]);
        // Starts at -1 so that a missing event can't pass for a choice of option 0.
        int chosen = -1;
        dropdown.onValueChanged.AddListener(v => chosen = v);
        ui.Click(400f, 500f);
        Assert.True(dropdown.IsExpanded);
        // Rows of 30 px hang below the dropdown: the third is 75 px under its centre.
        ui.Click(400f, 500f - 15f - 30f * 2.5f);
        // The box's lower edge is at 500 - 15 = 485, so the rows span 485 to 455, 455 to 425 and
        // 425 to 395. The click at y 410 is in the middle of the third, index 2.
        Assert.Equal(2, chosen);
        Assert.Equal("ASIA", dropdown.captionText.text);
        ui.Host.Frame();
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void Vertical_layout_stacks_rows_and_a_scroll_rect_keeps_them_in_view()
    {
        var view = ui.Box("View", new Vector2(400f, 300f), new Vector2(200f, 100f));
        view.gameObject.AddComponent<RectMask2D>();
        var content = UIObject.Create("Content", view.transform).rectTransform;
        // Anchored and pivoted at the top edge, the content grows downwards from the top of the
        // view as the fitter sets its height.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandHeight = false;
        layout.spacing = 10f;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 5; i++)
        {
            var row = UIObject.Create<Image>("Row" + i, content);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 30f;
            rows.Add(row.rectTransform);
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        Canvas.ForceUpdateCanvases();

        // Five rows of 30 and four gaps of 10 make 190. The view spans y 250 to 350, so row 0
        // starts at 320 and row 3, three steps of 40 lower, at 200, below the visible part.
        Assert.Equal(190f, content.rect.height, 3);
        Assert.Equal(new Rect(300f, 320f, 200f, 30f), rows[0].GetScreenRect());
        Assert.Equal(new Rect(300f, 200f, 200f, 30f), rows[3].GetScreenRect());
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // Dragging up past the end stops with the last row at the bottom of the view.
        ui.Mouse(400f, 300f, true);
        ui.Mouse(400f, 340f, true);
        // The pointer has moved up 300 px in all, but the content has only 190 - 100 = 90 to
        // spare. The last row's lower edge therefore goes from 160 to 250, the bottom of the view.
        ui.Mouse(400f, 600f, true);
        ui.Mouse(400f, 600f, false);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(250f, rows[4].GetScreenRect().yMin, 3);
    }

    /// <summary>
    /// The view is 200 by 100, so the 400 by 300 content has 200 to spare each way, and requests
    /// outside 0 to 1 are cut to that range. Horizontal 0 is the left end and vertical 1 the top.
    /// </summary>
    [Theory]
    [InlineData(400f, 300f, 0.5f, 0.25f, 0.5f, 0.25f)]
    [InlineData(400f, 300f, 1.5f, -1f, 1f, 0f)]
    [InlineData(100f, 50f, 0.5f, 0.5f, 0f, 1f)] // content that fits: left and top, whatever is asked
    public void Normalized_positions_on_both_axes_read_back_what_was_set_within_the_spare_room(float w, float h, float setX, float setY, float x, float y)
    {
        var view = ui.Box("View", new Vector2(400f, 300f), new Vector2(200f, 100f));
        var content = UIObject.Create("Content", view.transform).rectTransform;
        content.sizeDelta = new Vector2(w, h);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        Canvas.ForceUpdateCanvases();

        scroll.normalizedPosition = new Vector2(setX, setY);

        Assert.Equal(x, scroll.horizontalNormalizedPosition, 3);
        Assert.Equal(y, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Panel_animator_shows_and_hides_over_its_state_lengths_in_real_time()
    {
        var panel = UIObject.Create("Panel", ui.Root);
        panel.SetActive(false);
        var group = panel.AddComponent<CanvasGroup>();
        var anim = panel.AddComponent<UIPanelAnimator>();
        anim.states = [new UIPanelAnimator.State("show", 0.5f), new UIPanelAnimator.State("hide", 0f)];
        var finished = new List<string>();
        anim.stateFinished += finished.Add;
        // With game time stopped, the fade can advance only on real time. After 0.25 s of the 0.5
        // s state alpha should be near 0.5, with a margin for frame steps; 0.3 s more takes it
        // past the end.
        Time.timeScale = 0f;
        anim.Show();
        ui.Host.RunSeconds(0.25);
        Assert.InRange(group.alpha, 0.4f, 0.6f);
        ui.Host.RunSeconds(0.3);
        Assert.Equal(["show"], finished);
        Assert.Equal(1f, group.alpha);

        anim.Hide();
        ui.Host.Frame(); // a state of length 0 still takes a frame
        Assert.Equal(["show", "hide"], finished);
        Assert.False(panel.activeSelf);
    }
}
