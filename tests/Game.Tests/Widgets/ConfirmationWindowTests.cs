/*
 * Checks the life of a question in a confirmation window: asking stores callbacks and shows the
 * content, and an answer hides it and uses the callbacks up. Counters in the callbacks and in the
 * window's events show which of them ran and how often. The events outlive a question, while its
 * callbacks belong to that question only.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Widgets;

public class ConfirmationWindowTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    readonly zq_ConfirmationWindow window;
    readonly Text description;
    readonly Text caption;

    public ConfirmationWindowTests()
    {
        // The window component sits on the root and only its child is hidden, so the window itself
        // stays active between questions.
        var root = UIObject.Create("Confirmation");
        window = root.AddComponent<zq_ConfirmationWindow>();
        window.content = UIObject.Create("Content", root.transform);
        window.content.SetActive(false);
        description = UIObject.Create<Text>("Description", window.content.transform);
        caption = UIObject.Create<Text>("Caption", window.content.transform);
        window.descriptionTextTMP = description;
        window.confirmationTextTMP = caption;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_question_shows_its_text_and_its_answers_run_once()
    {
        int yes = 0, no = 0, events = 0;
        window.onConfirm.AddListener(() => events++);
        window.AskConfirmation("Leave the room?", () => yes++, () => no++);
        Assert.True(window.content!.activeSelf);
        Assert.Equal("Leave the room?", description.text);

        window.Confirm();
        Assert.Equal((1, 0, 1), (yes, no, events));
        Assert.False(window.content.activeSelf);

        // An OK on a later message never re-runs the earlier question's action.
        window.ShowMessage("Disconnected");
        window.Confirm();
        window.Confirm();
        // Three Confirm calls raise the event three times, but the question's own action stays at
        // its single run from the first.
        Assert.Equal((1, 0, 3), (yes, no, events));
    }

    [Fact]
    public void A_message_drops_the_callbacks_of_an_unanswered_question()
    {
        int yes = 0, no = 0;
        window.AskConfirmation("Quit?", () => yes++, () => no++);
        window.ShowMessage("Kicked for being idle");
        // Both answers are tried after the message, since a leftover callback could hide behind
        // either one.
        window.Cancel();
        window.Confirm();
        Assert.Equal((0, 0), (yes, no));
    }

    [Fact]
    public void Cancel_runs_only_the_cancel_callback_and_an_empty_text_keeps_the_old_one()
    {
        int yes = 0, no = 0, cancelled = 0;
        window.onCancel.AddListener(() => cancelled++);
        window.AskConfirmation("Change region?", () => yes++, () => no++);
        window.Cancel();
        // A Confirm after the Cancel finds nothing left to run, so yes stays at 0.
        window.Confirm();
        Assert.Equal((0, 1, 1), (yes, no, cancelled));

        // Null callbacks are allowed: both answers below must get through without one.
        window.AskConfirmation("", null, null);
        Assert.Equal("Change region?", description.text);
        window.Confirm();
        window.Cancel();
        window.SetConfirmationText("RETRY");
        Assert.Equal("RETRY", caption.text);
    }

    [Fact]
    public void An_answer_that_asks_a_new_question_keeps_the_new_one_on_screen()
    {
        int second = 0;
        // The second question is asked from inside the first one's Confirm. Hiding the content or
        // clearing the callbacks after running the action would wipe out the new question, so that
        // has to happen before.
        window.AskConfirmation("Buy it?", () => window.AskConfirmation("Sure?", () => second++, null), null);
        window.Confirm();
        Assert.True(window.content!.activeSelf);
        Assert.Equal("Sure?", description.text);
        window.Confirm();
        Assert.Equal(1, second);
        Assert.False(window.content.activeSelf);
    }

    [Fact]
    public void Player_text_is_shown_as_typed()
    {
        window.ShowMessage("<size=200>Bob</size> left");
        // With rich text off, the tags in a player's name are drawn as plain characters and can't
        // change the size of the message.
        Assert.False(description.supportRichText);
        Assert.Equal("<size=200>Bob</size> left", description.text);
    }
}
