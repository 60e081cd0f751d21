/*
 * Checks how an ActionMap keeps one key or pad control from driving two actions that can be live
 * together, and how it turns an InputState into values, holds and presses. Each test builds its
 * own five-action map with NewMap, so a rebind in one test does not reach another. Rebinding,
 * loading and resetting are judged by reading the bindings back, and three of the tests finish
 * with AssertNoKeyDoesTwoLiveThings, which looks for clashes over the whole map.
 */
using System.Numerics;
using Dustline.Platform.Input;
using Xunit;

namespace Dustline.Platform.Tests;

public class ActionMapTests
{
    /// <summary>
    /// Contexts are bits: two actions can be live together when their contexts share one. Both
    /// &amp; Road is 3 &amp; 2 = 2, an overlap; Ride &amp; Road is 1 &amp; 2 = 0, none.
    /// </summary>
    const int Ride = 1, Road = 2, Both = 3;
    /// <summary>
    /// These index the array in NewMap, so its order must match, or the tests would rebind and read
    /// the wrong action.
    /// </summary>
    const int Gas = 0, Brake = 1, Left = 2, Pause = 3, LaneLeft = 4;

    static ActionMap NewMap() => new(new[]
    {
        new ActionDef("Gas", "Gas", new(Key.Up, Key.None, PadControl.RightTrigger), Ride),
        new ActionDef("Brake", "Brake", new(Key.Down, Key.LeftShift, PadControl.LeftTrigger), Ride),
        new ActionDef("Left", "Left", new(Key.Left, Key.A, PadControl.LeftStickLeft), Ride),
        new ActionDef("Pause", "Pause", new(Key.Escape, Key.None, PadControl.Start), Both),
        new ActionDef("LaneLeft", "Lane left", new(Key.Left, Key.A, PadControl.LeftStickLeft), Road),
    });

    static void AssertNoKeyDoesTwoLiveThings(ActionMap map)
    {
        for (int a = 0; a < map.Count; a++)
            for (int b = a + 1; b < map.Count; b++)
            {
                if ((map.Def(a).Contexts & map.Def(b).Contexts) == 0) continue;
                var x = map[a];
                var y = map[b];
                // Key.None marks an empty slot, which several actions have at once, so it does not
                // count as a clash. Either slot of one action is held against both slots of the
                // other.
                foreach (var k in new[] { x.Key, x.AltKey })
                    Assert.False(k != Key.None && (k == y.Key || k == y.AltKey), map.Def(a).Name + " and " + map.Def(b).Name + " share " + k);
                Assert.False(x.Pad != PadControl.None && x.Pad == y.Pad, map.Def(a).Name + " and " + map.Def(b).Name + " share " + x.Pad);
            }
    }

    /// <summary>
    /// The loser gets the old key in the very slot it lost. Gas (Up) taking LeftShift from Brake
    /// (Down,LeftShift) leaves Brake with Down,Up. When Brake takes its own LeftShift, its two
    /// slots trade places and no other action is touched, hence -1.
    /// </summary>
    [Theory]
    // action, slot, new key, expected swapped action, expected binding of the rebound action, expected binding of the other
    [InlineData(Gas, BindSlot.Key, Key.K, -1, "K,None", "")]
    [InlineData(Gas, BindSlot.Key, Key.Down, Brake, "Down,None", "Up,LeftShift")]
    [InlineData(Gas, BindSlot.Key, Key.LeftShift, Brake, "LeftShift,None", "Down,Up")]
    [InlineData(Brake, BindSlot.Key, Key.LeftShift, -1, "LeftShift,Down", "")]
    [InlineData(Brake, BindSlot.AltKey, Key.Up, Gas, "Down,Up", "LeftShift,None")]
    [InlineData(Pause, BindSlot.Key, Key.Left, Left, "Left,None", "Escape,A")]
    public void A_rebind_swaps_with_the_live_action_that_held_the_key(int action, BindSlot slot, Key key, int swapped, string mine, string theirs)
    {
        var map = NewMap();
        int took = map.RebindKey(action, key, slot);
        // Pause taking Left displaces both Left and LaneLeft, yet one index comes back: Left, the
        // lower of the two.
        Assert.Equal(swapped, took);
        Assert.Equal(mine, map[action].Key + "," + map[action].AltKey);
        if (swapped >= 0) Assert.Equal(theirs, map[swapped].Key + "," + map[swapped].AltKey);
        AssertNoKeyDoesTwoLiveThings(map);
    }

    [Fact]
    public void Actions_never_live_together_may_share_a_key_but_a_shared_one_swaps_with_both()
    {
        var map = NewMap();
        Assert.Equal(Key.Left, map[LaneLeft].Key); // the highway's lane change and the bike's steering share Left by default
        map.RebindKey(Gas, Key.Left);
        Assert.Equal(Key.Up, map[Left].Key); // the bike's steering took Gas's old key ...
        Assert.Equal(Key.Left, map[LaneLeft].Key); // ... and the highway, never live with Gas, kept Left
        // Pause is live everywhere: both Left holders that overlap it give it up.
        map.RebindKey(Pause, Key.A);
        // Both held A in the second slot, so Pause's old Escape lands there twice. That is no
        // clash, as Ride and Road do not overlap.
        Assert.Equal(Key.Escape, map[Left].AltKey);
        Assert.Equal(Key.Escape, map[LaneLeft].AltKey);
        AssertNoKeyDoesTwoLiveThings(map);
    }

    [Fact]
    public void A_pad_control_swaps_too_and_reset_brings_every_default_back()
    {
        var map = NewMap();
        int v0 = map.Version;
        Assert.Equal(Brake, map.RebindPad(Gas, PadControl.LeftTrigger));
        Assert.Equal(PadControl.RightTrigger, map[Brake].Pad);
        map.RebindKey(Gas, Key.K);
        Assert.Equal(-1, map.RebindKey(Gas, Key.F11)); // the window's own key is never bound
        // A plain rebind also returns -1, so only reading the key back shows that the refusal left
        // K in place.
        Assert.Equal(Key.K, map[Gas].Key);
        Assert.True(map.Version > v0);
        map.ResetToDefaults();
        Assert.Equal(new Binding(Key.Up, Key.None, PadControl.RightTrigger), map[Gas]);
        Assert.Equal(new Binding(Key.Down, Key.LeftShift, PadControl.LeftTrigger), map[Brake]);
    }

    [Fact]
    public void Values_come_from_either_key_or_the_pad_control_and_presses_are_edges()
    {
        var map = NewMap();
        var input = new InputState();
        input.SetKey(Key.LeftShift, true);
        // LeftShift is Brake's second key, and a held key counts as full deflection.
        Assert.Equal(1f, map.Value(Brake, input));
        input.SetKey(Key.LeftShift, false);
        input.Stick = new Vector2(-0.3f, 0);
        Assert.Equal(0.3f, map.Value(Left, input), 4);
        // A stick at 0.3 gives a value but is not yet held; at 0.8 it is, so the threshold lies
        // between them.
        Assert.False(map.Held(Left, input));
        input.Stick = new Vector2(-0.8f, 0);
        Assert.True(map.WasPressed(Left, input));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        // Ending the frame turns the press into a plain hold: WasPressed goes false while the
        // stick stays where it was.
        input.EndFrame();
        Assert.False(map.WasPressed(Left, input));
        Assert.True(map.Held(Left, input));
    }

    [Fact]
    public void A_loaded_table_that_gives_one_key_to_two_live_actions_is_mended()
    {
        var map = NewMap();
        // Entries earlier in the table win: Gas keeps Down and pad A, so Brake, which asks for the
        // same ones, is the only action mended.
        var mended = map.Load(new List<(int, Binding)>
        {
            (Gas, new Binding(Key.Down, Key.None, PadControl.A)),
            (Brake, new Binding(Key.Down, Key.Down, PadControl.A)),
        });
        Assert.Equal(new[] { "Brake" }, mended);
        Assert.Equal(Key.Down, map[Gas].Key);
        Assert.Equal(Key.None, map[Brake].Key); // its default, Down, is taken
        Assert.Equal(PadControl.LeftTrigger, map[Brake].Pad); // its default pad control is free
        AssertNoKeyDoesTwoLiveThings(map);
    }
}
