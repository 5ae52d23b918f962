using Engine;
using Tools;

namespace Story;

/// <summary>The story's text panel. Its content layer takes the clicks that continue a story.</summary>
public sealed class PrinterMainPanel : PanelBase
{
    public Node content = null!;
    public Node topContent = null!;

    public Node Content => content;
    public Node TopContent => topContent;
}
