/*
 * Checks how NativeBridge.SendMessage hands a text to methods, found by name, on the behaviours of
 * a named scene object. The call only queues the message, from whichever thread makes it, and a
 * later Host.Step delivers it on the stepping thread. Receivers append what they saw to the static
 * list MessageReceiver.Received, which the test constructor clears before it builds "WendleBiz"
 * with receivers a and b. Tests then compare that list, the pending count and the log.
 */
using Engine;

namespace Engine.Tests.Native;

public sealed class MessageReceiver : Behaviour
{
    public static readonly List<string> Received = new();
    public string Label = "";

    /// <summary>
    /// Private and reached by its name alone, so renaming it breaks delivery without a compile
    /// error. Frame and thread go into the text to prove where delivery ran.
    /// </summary>
    void InvokeOnWebViewWillAppear(string text) => Received.Add($"{Label} appear {text} frame {Clock.FrameCount} thread {Environment.CurrentManagedThreadId}");
    void Ping() => Received.Add($"{Label} ping");
    void Boom(string _) => throw new InvalidOperationException("receiver broke");

    void Relay(string text)
    {
        Received.Add($"{Label} relay {text}");
        // Sends to its own object in the middle of a delivery, which must queue for the next step
        // and not run nested here.
        NativeBridge.SendMessage("WendleBiz", "InvokeOnWebViewWillAppear", "relayed");
    }
}

public sealed class OtherReceiver : Behaviour
{
    void Boom(string text) => MessageReceiver.Received.Add($"other boom {text}");
}

public class NativeMessageTests : WorldTest
{
    readonly SceneObject m_Target;

    public NativeMessageTests()
    {
        MessageReceiver.Received.Clear();
        m_Target = new SceneObject("WendleBiz");
        m_Target.AddComponent<MessageReceiver>().Label = "a";
        m_Target.AddComponent<MessageReceiver>().Label = "b";
    }

    [Fact]
    public void A_message_from_another_thread_is_delivered_on_the_main_thread_at_the_next_frame_to_every_receiver()
    {
        // Brings the frame count to 1, so delivery in the next step reports frame 2.
        Host.Step();
        var sender = new Thread(() => NativeBridge.SendMessage("WendleBiz", "InvokeOnWebViewWillAppear", "x"));
        sender.Start();
        // Joining guarantees the message is already queued, so the empty list below shows that
        // delivery waits for a step and is not a matter of timing.
        sender.Join();
        Assert.Empty(MessageReceiver.Received);
        Assert.Equal(1, NativeBridge.PendingMessageCount);

        Host.Step();
        int main = Environment.CurrentManagedThreadId;
        Assert.Equal(new[] { $"a appear x frame 2 thread {main}", $"b appear x frame 2 thread {main}" }, MessageReceiver.Received);
        Assert.Equal(0, NativeBridge.PendingMessageCount);
    }

    [Fact]
    public void Methods_without_a_parameter_receive_too_and_a_message_sent_while_delivering_waits_a_frame()
    {
        NativeBridge.SendMessage("WendleBiz", "Ping", "ignored");
        m_Target.GetComponents<MessageReceiver>()[1].Enabled = false; // disabled behaviours still receive
        NativeBridge.SendMessage("WendleBiz", "Relay", "r");
        Host.Step();
        Assert.Equal(new[] { "a ping", "b ping", "a relay r", "b relay r" }, MessageReceiver.Received);
        Host.Step();
        Assert.Equal(4, MessageReceiver.Received.Count(r => r.Contains("appear relayed"))); // two relays, two receivers each
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_receive()
    {
        m_Target.AddComponent<OtherReceiver>();
        NativeBridge.SendMessage("WendleBiz", "Boom", "!");
        Host.Step();
        Assert.Equal(new[] { "other boom !" }, MessageReceiver.Received);
        // Receivers a and b both throw, hence two log entries.
        Assert.Equal(2, Logged.Count(m => m.Level == LogLevel.Exception && m.Text.Contains("receiver broke")));
    }

    [Theory]
    [InlineData("Nobody", "Ping", "Native message Ping(\"arg\") not delivered: there is no active object named 'Nobody'.")]
    [InlineData("WendleBiz", "Unknown", "Native message Unknown(\"arg\") not delivered: object 'WendleBiz' has no behaviour with that method.")]
    [InlineData("Hidden", "Ping", "Native message Ping(\"arg\") not delivered: there is no active object named 'Hidden'.")]
    public void Undeliverable_messages_are_warned_about(string objectName, string method, string warning)
    {
        // Has a receiver with a Ping method, so being inactive is what makes it undeliverable.
        var hidden = new SceneObject("Hidden");
        hidden.AddComponent<MessageReceiver>();
        hidden.SetActive(false);
        NativeBridge.SendMessage(objectName, method, "arg");
        Host.Step();
        Assert.Empty(MessageReceiver.Received);
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text == warning);
    }

    [Fact]
    public void Pending_messages_are_dropped_with_the_host()
    {
        NativeBridge.SendMessage("WendleBiz", "Ping", null);
        Host.Dispose();
        Assert.Equal(0, NativeBridge.PendingMessageCount);
    }
}
