/*
 * Checks the action table of a fresh host: no two actions live in the same context share a
 * binding, the start hint names the default keys, and every action has its own id and a key. Each
 * test reads the table through a TestHost of its own.
 */
using LapRacer.Engine;
using LapRacer.Game.Powers;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;

namespace LapRacer.Game.Tests.Kit;

public sealed class ControlsTableTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    [Fact]
    public void The_default_table_with_the_powers_has_no_clash_within_a_context()
    {
        var table = t.Host.Input.Actions;
        foreach (var power in PowerCatalog.All) Assert.Contains(power.Action, table.All);
        // Each clash becomes a sentence, so a failing run names both actions and the binding they
        // share.
        Assert.Empty(table.Clashes().Select(c => $"{c.first} and {c.second} share {c.binding.Label}"));
    }

    [Fact]
    public void The_start_menu_names_the_default_keys_as_players_know_them()
        => Assert.Equal("WASD or arrows drive, Space handbrake, R resets the car", ControlsHelp.StartHint(t.Host.Input.Actions));

    [Fact]
    public void Every_action_has_a_unique_stored_name_and_a_default_key()
    {
        var table = t.Host.Input.Actions;
        Assert.Equal(table.All.Count, table.All.Select(a => a.Id).Distinct().Count());
        Assert.All(table.All, a => Assert.Contains(a.Defaults, b => b.Device == BindingDevice.Key));
        // The stored names live beside the rules' own keys and must never take one of theirs.
        var ruleKeys = typeof(PPConst).GetFields().Select(f => (string)f.GetValue(null)!).ToHashSet();
        // Prefix and id together are the preference key, so that joined text is what must differ.
        Assert.DoesNotContain(table.All, a => ruleKeys.Contains(InputActions.StorePrefix + a.Id));
    }
}
