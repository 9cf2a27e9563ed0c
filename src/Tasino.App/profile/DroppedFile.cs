using Tasino.Engine;
using Tasino.Engine.Input;

namespace Tasino.App.Profile;

/// <summary>Takes the first file dropped onto the window while its node shows (the desktop's stand-in for a gallery).</summary>
public sealed class DroppedFile(Action<string> open) : Behaviour, IFileDropHandler
{
    public bool OnFilesDropped(IReadOnlyList<string> paths)
    {
        if (paths.Count == 0)
            return false;
        open(paths[0]);
        return true;
    }
}
