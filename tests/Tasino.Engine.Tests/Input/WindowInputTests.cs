/*
 * Sends mouse and key events to the display and steps a small game host until the window has
 * delivered them. The test shows the fixture's window, builds a scene with one button filling it,
 * and counts clicks and unhandled back events. Delivery takes real time, so each event is awaited
 * with a time limit before the next is sent.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Engine.Testing;
using Tasino.Engine.Tests.Rendering;
using Tasino.Engine.Widgets;
using Color = Tasino.Engine.Color;

namespace Tasino.Engine.Tests.Input;

/// <summary>Real mouse and key events sent to the display reach a window's buttons and keys.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests(WindowFixture window)
{
    private static readonly TimeSpan EventBound = TimeSpan.FromSeconds(3);

    [WindowFact]
    public void Five_quick_clicks_and_an_escape_each_arrive_once_through_the_window()
    {
        using var display = XDisplayInput.Open();
        Assert.NotNull(display);
        var (clicks, escapes) = window.Run(renderer =>
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.SetWindowPosition(0, 0);
            // The finally block hides the window again even if the run throws, so the fixture gets
            // it back hidden.
            try { return ClickAndEscape(renderer, display); }
            finally { Raylib.SetWindowState(ConfigFlags.HiddenWindow); }
        });
        Assert.Equal((5, 1), (clicks, escapes));
    }

    // Each press and release are sent together, so they reach the window in one poll of its events.
    private static (int Clicks, int Escapes) ClickAndEscape(RaylibRenderer renderer, XDisplayInput display)
    {
        using var host = new GameHost(new ManualClock());
        using var input = new RaylibInput(renderer.ToLogical);
        using var ui = new UiSystem(host, renderer, input);
        // Input is collected after each update, so an event picked up in one step is acted on in a
        // later one.
        host.AfterUpdate += input.Collect;
        var scene = new Scene("Input", 0);
        host.Scenes.AddScene(scene);
        int clicks = 0, escapes = 0;
        var button = new Button();
        button.Click += () => clicks++;
        scene.Root.AddChild(new Node("Button") { Rect = Rect.Stretch, Behaviours = [new Tasino.Engine.Widgets.Image { Color = new Color(40, 120, 200) }, button] });
        ui.Events.BackUnhandled += () => escapes++;
        host.Step(0.016f);

        // The display needs screen coordinates, hence the window's position plus half its size.
        var centre = Raylib.GetWindowPosition() + new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) / 2;
        for (int i = 1; i <= 5; i++)
        {
            display.Click(centre);
            StepUntil(host, () => clicks >= i);
        }
        display.PressEscape();
        StepUntil(host, () => escapes >= 1);
        // One further step gives an escape that was wrongly delivered twice the chance to be
        // counted.
        host.Step(0.016f);
        return (clicks, escapes);
    }

    private static void StepUntil(GameHost host, Func<bool> condition)
    {
        // The host's clock is manual, so a stopwatch bounds the wait. Running out of time does not
        // throw; the caller's final counts then fall short.
        var real = Stopwatch.StartNew();
        while (!condition() && real.Elapsed < EventBound) host.Step(0.016f);
    }
}
