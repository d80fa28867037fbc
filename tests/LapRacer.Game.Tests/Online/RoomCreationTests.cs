/*
 * Drives the lobby's Create button against a directory that refuses a set number of names. The
 * directory is handed to OnlineHosts in the constructor, so the test can set the refusals on the
 * same object the server asks.
 */
using LapRacer.Game.Menus;
using LapRacer.Game.Online;

namespace LapRacer.Game.Tests.Online;

/// <summary>A room whose drawn name is taken: the lobby draws again a few times, then tells the player.</summary>
public class RoomCreationTests : IDisposable
{
    readonly TakenNamesDirectory directory = new();
    readonly OnlineHosts hosts;

    public RoomCreationTests() => hosts = new OnlineHosts(directory);

    public void Dispose() => hosts.Dispose();

    /// <summary>
    /// One refusal fewer than the attempts leaves a last draw that succeeds; as many refusals as
    /// attempts use them all up.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(NetworkManager.CreateRoomAttempts - 1, true)]
    [InlineData(NetworkManager.CreateRoomAttempts, false)]
    public void A_taken_name_is_drawn_again_a_few_times_then_the_player_is_told(int taken, bool created)
    {
        var a = hosts.Add("Alice");
        hosts.GoOnline(a);
        directory.refuseNext = taken;
        a.Click(LobbyNames.CreateRoomButton);
        // Waiting for either outcome lets the next assertion report the wrong one at once instead
        // of timing out.
        hosts.Until(() => a.Shown(LobbyNames.LobbyUI) || a.Shown(MenuPopUpNames.ErrorPopUp), "the creation's outcome");
        Assert.Equal(created, a.Shown(LobbyNames.LobbyUI));
        if (created)
        {
            Assert.Matches("^Room[1-9][0-9]{3,4}$", a.Text(LobbyNames.RoomPropsText));
            return;
        }
        Assert.Equal(NetworkManager.CreateFailedMessage, a.Text(MenuPopUpNames.ErrorInfoText));
        Assert.True(a.Shown(LobbyNames.GameOptionsUI));
    }
}
