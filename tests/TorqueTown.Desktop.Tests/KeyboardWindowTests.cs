using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.Rendering;
using Xunit;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>Real key events through the X server, raylib and the window's input feed.</summary>
[Collection("Window")]
public sealed class KeyboardWindowTests(WindowFixture fixture)
{
    [SkippableFact]
    public void A_key_tapped_between_two_frames_is_pressed_for_one_frame_and_a_held_key_lets_go()
    {
        Skip.If(!fixture.HasDisplay, WindowFixture.NoDisplayReason);
        var why = XTest.Unavailable();
        Skip.If(why is not null, why);
        using var host = new EngineHost();
        fixture.Window!.Attach(host.Engine);
        new GameObject("Camera").AddComponent<Camera>();
        var input = host.Engine.Input;
        host.Step(3);
        var win = Rl.GetWindowPosition();
        XTest.Move((int)win.X + 100, (int)win.Y + 100);   // the window has the pointer, so it has the keyboard
        host.Step(2);

        // Down and up again before the game looks, as a quick tap is at a low frame rate.
        XTest.Key(XTest.KeyEscape, true);
        XTest.Key(XTest.KeyEscape, false);
        Thread.Sleep(100);
        int downFrames = 0, heldFrames = 0;
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            if (input.GetKeyDown(KeyCode.Escape)) downFrames++;
            if (input.GetKey(KeyCode.Escape)) heldFrames++;
        }
        Assert.Equal(1, downFrames);
        Assert.Equal(1, heldFrames);
        Assert.False(input.GetKey(KeyCode.Escape), "the tapped key is up again");

        // A held throttle key holds, and is let go when the key is.
        XTest.Key(XTest.KeyW, true);
        Assert.True(StepUntil(host, () => input.GetKey(KeyCode.W)), "the held key never arrived");
        host.Step(5);
        Assert.True(input.GetKey(KeyCode.W), "the key is still held");
        Assert.True(input.GetAxis("Vertical") > 0f);
        XTest.Key(XTest.KeyW, false);
        Assert.True(StepUntil(host, () => !input.GetKey(KeyCode.W)), "the key was never let go");
        host.RunFor(0.5f);
        Assert.Equal(0f, input.GetAxis("Vertical"));
    }

    private static bool StepUntil(EngineHost host, Func<bool> done)
    {
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            if (done()) return true;
            Thread.Sleep(10);
        }
        return false;
    }
}
