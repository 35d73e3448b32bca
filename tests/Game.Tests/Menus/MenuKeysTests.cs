/*
 * Checks what the Escape key does in each place of the menu, by setting the key on the runtime's
 * input and stepping frames. The tests first reach a panel by calling handlers, then press Escape
 * and read which panels still show.
 */
using Xunit;

namespace CityMissions.Game.Tests;

[Collection(SharedStatics.Collection)]
public class MenuKeysTests
{
    /// <summary>
    /// One frame with the key down and one with it up make a single press. Without the second frame
    /// the next call would find the key still held, and it would not count as a new press.
    /// </summary>
    private static void Escape(GameRig rig)
    {
        rig.Runtime.Input.SetKey(Key.Escape, true);
        rig.Frames(1);
        rig.Runtime.Input.SetKey(Key.Escape, false);
        rig.Frames(1);
    }

    [Fact]
    public void Escape_walks_back_from_level_selection_to_the_exit_dialog_one_panel_at_a_time()
    {
        var rig = MenuRig.Open(MenuRig.WithProfile());
        rig.Menu().play();
        rig.Menu().SelectVehicle();
        rig.Menu().Mode1();
        rig.Menu().setting();

        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            Escape(rig);
            seen.Add(string.Join('+', rig.ShownPanels()));
        }

        // Settings lies over Levels, so the first press uncovers Levels. The fifth press opens
        // Exit from Main and the sixth closes it again, so Escape by itself goes round between the
        // two.
        Assert.Equal(new[] { "Levels", "Mode", "Garage", "Main", "Exit", "Main" }, seen);
    }

    [Fact]
    public void Escape_closes_a_garage_message_first_and_does_nothing_on_the_profile_form()
    {
        var rig = MenuRig.Open(MenuRig.WithProfile());
        rig.Menu().play();
        rig.Garage().Next();
        // The balance does not cover the next vehicle, so this purchase ends in the NoCoins
        // message that Escape has to close.
        rig.Garage().Buy();
        Assert.True(rig.Shown("/Canvas/Garage/NoCoins"));

        Escape(rig);
        Assert.False(rig.Shown("/Canvas/Garage/NoCoins"));
        Assert.Equal(new[] { "Garage" }, rig.ShownPanels());

        // Opened without a stored profile, so the form is up and no panel lies behind it to go
        // back to.
        var fresh = MenuRig.Open();
        Escape(fresh);
        Assert.True(fresh.Shown("/Canvas/Profile"));
        Assert.Empty(fresh.ShownPanels());
    }
}
