using Tasino.App.Backend;

namespace Tasino.App.Shell;

/// <summary>The home scene (build index 2): the home hub and its screen.</summary>
public static class HomeScene
{
    public const string Name = "Home";
    public const int BuildIndex = NakamaAutoLogin.HomeSceneIndex;

    public static void Build(Engine.Scene scene) => HomeScreenLayout.Build(scene.Root);
}
