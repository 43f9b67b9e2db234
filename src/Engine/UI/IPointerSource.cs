namespace Engine.UI;

/// <summary>Where the UI reads its pointers each frame (the window's mouse and touches, or a script).</summary>
public interface IPointerSource
{
    /// <summary>Adds this frame's pointers to the list (positions in design units).</summary>
    void Read(List<PointerSample> into);
}
