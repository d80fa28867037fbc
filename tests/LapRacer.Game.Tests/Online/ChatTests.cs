/*
 * Puts Alice, Bruno and Chen in one room and one race, then checks what a line sent by one client
 * does to the chat panels of the others. The constructor sets this up anew for each test, and Say
 * works the sender's panel as a player would, then lets the clients exchange messages before
 * anything is asserted. Lookups go through Player.Do because FindObjectOfType is static and takes
 * no client. Other tests raise raw network events, or press keys, to reach what Say does not.
 */
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Online;
using LapRacer.Game.Race;
using LapRacer.Net;
using static LapRacer.Game.Tests.Online.OnlineHosts;

namespace LapRacer.Game.Tests.Online;

/// <summary>The race chat between real clients: delivery, filtering by recipient, escaping and the notification.</summary>
public class ChatTests : IDisposable
{
    readonly OnlineHosts hosts = new();
    readonly Player a, b, c;

    /// <summary>
    /// Starts the race but does not wait until it is running; a test that needs a car under control
    /// calls UntilStarted itself.
    /// </summary>
    public ChatTests()
    {
        a = hosts.Add("Alice");
        b = hosts.Add("Bruno");
        c = hosts.Add("Chen");
        hosts.Room(a, b, c);
        hosts.StartRace(a, b, c);
    }

    public void Dispose() => hosts.Dispose();

    /// <summary>
    /// Looked up on every call; the null-forgiving mark relies on the client being in the race
    /// scene, where the chat box exists.
    /// </summary>
    static ChatBox Chat(Player p) => p.Do(() => EngineObject.FindObjectOfType<ChatBox>()!);
    /// <summary>
    /// The raw text, markup included, used to prove that a history is truly empty.
    /// </summary>
    static string History(Player p) => p.Do(() => Chat(p).chatText!.text);
    /// <summary>
    /// The text as a player reads it, so a search for "Alice : Hello" is not broken up by the
    /// line's colour tags.
    /// </summary>
    static string Plain(Player p) => p.Do(() => RichText.Strip(Chat(p).chatText!.text));

    /// <summary>
    /// Sends one line through the real controls and waits for delivery. The recipient must be
    /// Everyone or a player in the room, since IndexOf gives -1 for other names. The sender's panel
    /// stays open afterwards.
    /// </summary>
    void Say(Player p, string message, string to = ChatBox.Everyone)
    {
        p.Do(() =>
        {
            var chat = Chat(p);
            // Opening comes first because it refreshes recipientNames, which the next line
            // searches.
            chat.OpenChatBox();
            chat.recipientList!.value = chat.recipientNames.IndexOf(to);
            // Leaves the text unsent in the field, so the Send click is what sends it.
            p.Ui.TypeInto(OnlineHudNames.ChatInput, message, submit: false);
            p.Ui.Click(OnlineHudNames.SendButton);
        });
        // Outside Do, since all the clients have to advance for the message to arrive and be
        // shown.
        hosts.Settle();
        hosts.Run(0.1f);
    }

    /// <summary>
    /// The flags say who should see the line. The sender sees private lines too: to Bruno it is
    /// true, true, false.
    /// </summary>
    [Theory]
    [InlineData(ChatBox.Everyone, true, true, true)]
    [InlineData("Bruno", true, true, false)]
    [InlineData("Chen", true, false, true)]
    public void A_message_reaches_its_recipient_and_its_sender_only(string to, bool alice, bool bruno, bool chen)
    {
        Say(a, "Hello there", to);
        Assert.Equal(alice, Plain(a).Contains("Alice : Hello there"));
        Assert.Equal(bruno, Plain(b).Contains("Alice : Hello there"));
        Assert.Equal(chen, Plain(c).Contains("Alice : Hello there"));
        // A message not for this player rings nothing.
        Assert.Equal(bruno, b.Shown(OnlineHudNames.ChatNotification));
        // Alice's icon is not checked, as Say has opened her panel and an open panel shows none.
        Assert.Equal(chen, c.Shown(OnlineHudNames.ChatNotification));
    }

    [Fact]
    public void Markup_in_a_name_or_message_shows_as_typed_inside_the_lines_own_markup()
    {
        var line = ChatBox.ChatLine("<color=red>Bob", "<size=400>big</size></noparse><b>x");
        Assert.StartsWith("<u><color=#00FFF0>", line);
        var runs = RichText.Parse(line);
        // The typed "</noparse>" is the hard case: if it closed the escape, the "<b>" after it
        // would become markup and vanish from the text. Replace takes out zero-width spaces, which
        // a player cannot see.
        Assert.Equal("<color=red>Bob : <size=400>big</size></noparse><b>x\n", string.Concat(runs.Select(r => r.text)).Replace("\u200B", ""));
        Assert.All(runs, r => Assert.Null(r.size));
        Assert.All(runs.Take(1), r => Assert.True(r.underline));

        // The same rule over the network; taken as markup, this colour's zero alpha would make the
        // text invisible.
        Say(b, "<size=300><color=#00000000>hidden");
        Assert.Contains("Bruno : <size=300><color=#00000000>hidden", Plain(a));
    }

    [Fact]
    public void A_closed_panel_shows_the_icon_and_plays_the_chat_sound_and_an_open_one_does_not()
    {
        // The precondition: the icon and sound belong to a closed panel.
        Assert.False(b.Shown(OnlineHudNames.ChatBoxPanel));
        Say(a, "gg");
        Assert.True(b.Shown(OnlineHudNames.ChatNotification));
        Assert.Same(GameSounds.Chat, b.Do(() => Chat(b).audioManager!.audioSource!.clip));

        b.Do(() => Chat(b).OpenChatBox());
        Assert.False(b.Shown(OnlineHudNames.ChatNotification));
        // Cleared because the clip of the first message would otherwise still be there, and the
        // null check below could not tell whether a second sound played.
        b.Do(() => Chat(b).audioManager!.audioSource!.clip = null);
        Say(a, "again");
        Assert.False(b.Shown(OnlineHudNames.ChatNotification));
        Assert.Null(b.Do(() => Chat(b).audioManager!.audioSource!.clip));

        // Clearing empties only this history; later lines follow on the empty one.
        b.Click(OnlineHudNames.ClearChatButton);
        Assert.Equal("", History(b));
        Say(a, "third");
        Assert.Contains("Alice : third", Plain(b));
        Assert.DoesNotContain("gg", Plain(b));
        Assert.Contains("gg", Plain(a));
    }

    [Fact]
    public void A_payload_naming_someone_else_or_of_the_wrong_shape_is_ignored()
    {
        a.Do(() =>
        {
            var options = new RaiseEventOptions { Receivers = ReceiverGroup.All };
            // Three bad events, all raised by Alice's client: a payload that claims to be from
            // Bruno, one without its recipient field, and one under event code 2 instead of the
            // chat's 1.
            a.Net.RaiseEvent(1, new[] { "Bruno", "I am Bruno", ChatBox.Everyone }, options, SendOptions.SendReliable);
            a.Net.RaiseEvent(1, new[] { "Alice", "two fields" }, options, SendOptions.SendReliable);
            a.Net.RaiseEvent(2, new[] { "Alice", "other code", ChatBox.Everyone }, options, SendOptions.SendReliable);
        });
        hosts.Settle();
        hosts.Run(0.2f);
        // One check covers all three, as any that got through would leave text in the history.
        Assert.Equal("", History(b));
        Assert.False(b.Shown(OnlineHudNames.ChatNotification));
    }

    [Fact]
    public void Phrases_and_keys_send_and_typing_never_drives_the_car()
    {
        // Waits for the running race, so that zero throttle below is due to the typing and not to
        // a race that has yet to start.
        hosts.UntilStarted(a, b, c);
        var car = a.OwnCar().GetComponent<Vehicles.VehicleController>()!;
        a.Do(() => a.Host.Input.Press(Key.T));
        hosts.Step();
        a.Do(() => a.Host.Input.Release(Key.T));
        Assert.True(a.Shown(OnlineHudNames.ChatBoxPanel));
        Assert.True(a.Do(() => a.Ui.IsTyping));
        // The drive keys type letters now.
        a.Do(() => a.Host.Input.Press(Key.W));
        // Holds W for half a second, long enough for throttle to show if the key reached the car.
        hosts.Run(0.5f);
        Assert.Equal(0f, a.Do(() => car.throttleInput));
        a.Do(() => a.Host.Input.Release(Key.W));

        a.Click(OnlineHudNames.PhrasesButton);
        Assert.True(a.Shown(OnlineHudNames.PhrasesBox));
        // The number completes the button's name. One click sends the phrase, with no Send button
        // involved.
        a.Click(OnlineHudNames.PhraseButton + 5);
        hosts.Settle();
        hosts.Run(0.1f);
        Assert.Contains("Alice : Good race!", Plain(c));
        Assert.True(a.Shown(OnlineHudNames.PhrasesBox));

        a.Do(() => a.Host.Input.Press(Key.Escape));
        hosts.Step();
        a.Do(() => a.Host.Input.Release(Key.Escape));
        Assert.False(a.Shown(OnlineHudNames.ChatBoxPanel));
        Assert.False(a.Shown(OnlineHudNames.PhrasesBox), "the phrases go with the chat");
        Assert.True(a.Shown(OnlineHudNames.OpenChatButton));
        a.Click(OnlineHudNames.OpenChatButton);
        Assert.True(a.Shown(OnlineHudNames.PhrasesBox), "and come back with it, still open");
        a.Click(OnlineHudNames.CloseChatButton);
        Assert.False(a.Shown(OnlineHudNames.PhrasesBox));
        // The counterpart of the W check: with the chat closed, a drive key moves the throttle
        // again.
        a.Do(() => a.Host.Input.Press(Key.Up));
        hosts.Run(0.3f);
        Assert.True(a.Do(() => car.throttleInput) > 0f);
    }

    [Fact]
    public void Opening_picks_up_who_is_in_the_room_now()
    {
        a.Do(() => Chat(a).OpenChatBox());
        Assert.Equal([ChatBox.Everyone, "Alice", "Bruno", "Chen"], a.Do(() => Chat(a).recipientNames));
        // Index 0 is Everyone, so 3 is Chen, the player about to leave.
        a.Do(() => Chat(a).recipientList!.value = 3);
        a.Do(() => Chat(a).CloseChatBox());
        c.Do(() => c.Net.LeaveRoom(false));
        // Leaving takes time to reach Alice; reopening sooner could still list Chen.
        hosts.Until(() => a.Do(() => a.Net.PlayerList.Length) == 2, "Chen is gone");
        a.Do(() => Chat(a).OpenChatBox());
        Assert.Equal([ChatBox.Everyone, "Alice", "Bruno"], a.Do(() => Chat(a).recipientNames));
        // The chosen recipient left: the next message goes to everyone, not to whoever moved up into the slot.
        Assert.Equal(ChatBox.Everyone, RichText.Strip(a.Do(() => Chat(a).selectedrecipientText!.text)).Replace("\u200B", ""));
    }
}
