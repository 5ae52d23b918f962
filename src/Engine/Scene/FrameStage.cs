namespace Engine;

/// <summary>Points of the frame loop at which awaiting code can resume.</summary>
public enum FrameStage
{
    Update,
    PostLateUpdate,
    EndOfFrame,
}
