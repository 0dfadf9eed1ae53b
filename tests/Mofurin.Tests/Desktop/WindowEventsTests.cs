/*
 * Tests how raw SDL window events become a meaning (1 minimised, -1 shown, 0 nothing) and how
 * WindowState turns a stream of meanings into single notifications.
 */
using System.Collections.Generic;
using Mofurin.Desktop.Input;
using Mofurin.Engine.Platform;
using Xunit;

namespace Mofurin.Tests.Desktop;

public class WindowEventsTests
{
    [Theory]
    [InlineData(0x200u, 7, 1)]    // minimised
    [InlineData(0x200u, 2, 1)]    // hidden
    [InlineData(0x200u, 9, -1)]   // restored
    [InlineData(0x200u, 1, -1)]   // shown
    [InlineData(0x200u, 8, -1)]   // maximised from the task bar
    [InlineData(0x200u, 5, 0)]    // resized: nothing to tell
    [InlineData(0x401u, 7, 0)]    // a mouse button, whatever its bytes hold
    public void SDLs_window_events_are_read_as_minimised_shown_or_nothing(uint type, byte windowEvent, int meaning)
        => Assert.Equal(meaning, WindowEvents.Meaning(type, windowEvent));

    [Fact]
    public void The_game_hears_each_change_once_however_often_the_window_reports_it()
    {
        var state = new WindowState();
        var heard = new List<string>();
        state.Minimised += () => heard.Add("minimised");
        state.Restored += () => heard.Add("restored");
        // The state starts as not minimised, so the first -1 is silent. The first 1 is heard and
        // its repeat is not, 0 changes nothing, the next -1 is heard once, and the final 1 is
        // heard again.
        foreach (int m in new[] { 0, -1, 1, 1, 0, -1, -1, 1 }) WindowEvents.Apply(state, m);
        Assert.Equal(new[] { "minimised", "restored", "minimised" }, heard);
        Assert.True(state.minimised);
    }
}
