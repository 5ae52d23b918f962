using Tools;

namespace Story;

/// <summary>The history of the lines the story showed.</summary>
public sealed class BacklogPanel : TempAnimatorPanelBase
{
}
