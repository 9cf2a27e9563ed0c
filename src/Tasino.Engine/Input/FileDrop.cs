namespace Tasino.Engine.Input;

/// <summary>A behaviour that takes files dropped onto the window (their full paths): true when it did.</summary>
public interface IFileDropHandler
{
    bool OnFilesDropped(IReadOnlyList<string> paths);
}
