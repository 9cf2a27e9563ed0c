using System.Numerics;
using Tasino.App.WordGame;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Engine.Widgets;

namespace Tasino.App.Tests.WordGame;

/// <summary>The scene "WordGame" loaded by name on a headless host with a manual clock and a seeded random source.</summary>
public sealed class WordGameHarness : IDisposable
{
    public const float FrameSeconds = 0.05f;
    private readonly Func<IWordGameRandom> _previousRandom = WordGameScene.NewRandom;

    public WordGameHarness(int seed = 1)
    {
        Seed = seed;
        // a screen left by an earlier test would count as the live one
        FamilyNameGame.instance = null;
        WordGameScene.NewRandom = () => new WordGameRandom(seed);
        Host = new GameHost(new ManualClock());
        Input = new ScriptedInput();
        Ui = new UiSystem(Host, new HeadlessRenderer { Record = false }, Input);
        Test = new TestInput(Input, Step);
        WordGameScene.Register(Host);
        Host.Scenes.LoadScene(WordGameScene.Name);
        Step();
    }

    public int Seed { get; }
    public GameHost Host { get; }
    public ScriptedInput Input { get; }
    public UiSystem Ui { get; }
    public TestInput Test { get; }
    public double Now => Host.Time.UnscaledTime;
    public FamilyNameGame Game => FamilyNameGame.instance ?? throw new InvalidOperationException("no word game screen");

    public void Step() => Host.Step(FrameSeconds);

    public void StepSeconds(double seconds, float dt = FrameSeconds)
    {
        var until = Now + seconds - 1e-6;
        while (Now < until) Host.Step(dt);
    }

    /// <summary>Steps until the condition holds, failing after a bound of engine time.</summary>
    public void StepUntil(Func<bool> condition, double maxSeconds = 600, float dt = FrameSeconds)
    {
        var until = Now + maxSeconds;
        while (!condition() && Now < until) Host.Step(dt);
        Assert.True(condition(), $"condition not met within {maxSeconds} s of engine time");
    }

    /// <summary>Steps until stage k's intro is gone and its play shows.</summary>
    public void IntoStage(int k) => StepUntil(() => !Game.inter[k - 1].ActiveSelf, dt: 0.25f);

    public Node Node(string path) =>
        Host.Scenes.Find(WordGameScreen.RootName + "/" + path) ?? throw new InvalidOperationException($"no node at {path}");

    public T Get<T>(string path) where T : class =>
        Node(path).GetBehaviour<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public void Click(string path) => Test.Click(Node(path));

    public void Click(Node node) => Test.Click(node);

    /// <summary>Focuses the field by a click, then types the text as one keyboard delivery.</summary>
    public void Type(string fieldPath, string text)
    {
        Click(fieldPath);
        Test.Type(text);
    }

    /// <summary>Presses on the first square, enters each next one in turn while held, and releases on the last.</summary>
    public void Drag(IReadOnlyList<Node> squares, bool holdAfter = false)
    {
        Input.MoveTo(TestInput.CentreOf(squares[0])).Press();
        Step();
        for (int i = 1; i < squares.Count; i++)
        {
            Input.MoveTo(TestInput.CentreOf(squares[i]));
            Step();
        }
        if (holdAfter) return;
        Input.Release();
        Step();
    }

    public void Dispose()
    {
        Ui.Dispose();
        Host.Dispose();
        WordGameScene.NewRandom = _previousRandom;
        FamilyNameGame.instance = null;
    }
}
