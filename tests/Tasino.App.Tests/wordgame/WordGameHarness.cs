using Tasino.App.WordGame;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Testing;

namespace Tasino.App.Tests.WordGame;

/// <summary>The scene "WordGame" loaded by name in the engine's screen harness, with a seeded random source.</summary>
public sealed class WordGameHarness : ScreenHarness, IDisposable
{
    /// <summary>Frames this long carry the clock through the phases quickly; play steps frames of the usual length.</summary>
    public const float FastFrame = 0.25f;

    private readonly Func<IWordGameRandom> _previousRandom = WordGameScene.NewRandom;

    public WordGameHarness(int seed = 1)
    {
        // a screen left by an earlier test would count as the live one
        FamilyNameGame.instance = null;
        WordGameScene.NewRandom = () => new WordGameRandom(seed);
        Renderer.Record = false;
        WordGameScene.Register(Host);
        Host.Scenes.LoadScene(WordGameScene.Name);
        Step();
    }

    public FamilyNameGame Game => FamilyNameGame.instance ?? throw new StepFailedException("no word game screen");

    /// <summary>Steps fast frames until stage k's intro is gone and its play shows.</summary>
    public void IntoStage(int k)
    {
        var until = Now + 600;
        while (Game.inter[k - 1].ActiveSelf && Now < until) Host.Step(FastFrame);
        if (Game.inter[k - 1].ActiveSelf) throw new StepFailedException($"stage {k} did not start");
    }

    /// <summary>The node at a path below the word game's root.</summary>
    public Node Node(string path) => Find(WordGameScreen.RootName + "/" + path);

    public T Get<T>(string path) where T : class =>
        Node(path).GetBehaviour<T>() ?? throw new StepFailedException($"no {typeof(T).Name} at {path}");

    /// <summary>Clicks the node at a path below the word game's root through the real hit-testing.</summary>
    public void Tap(string path) => Click(WordGameScreen.RootName + "/" + path);

    public void Tap(Node node) => Click(node.Path[(node.Path.IndexOf('/') + 1)..]);

    /// <summary>Focuses the field by a click, then types the text as one keyboard delivery.</summary>
    public void Type(string fieldPath, string text)
    {
        Tap(fieldPath);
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

    public new void Dispose()
    {
        base.Dispose();
        WordGameScene.NewRandom = _previousRandom;
        FamilyNameGame.instance = null;
    }
}
