using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tools;

namespace Game;

/// <summary>The board screen: its layers, focus masks and drag arrow.</summary>
public sealed class LevelMainPanel : MainPanelBase
{
    public Node handBaseContent = null!, handContent = null!, placeBaseContent = null!, placeContent = null!;
    public Node playerContent = null!, sceneContent = null!, taskContent = null!, npcContent = null!;
    public Node createNewCardContent = null!, removeBaseContent = null!, effectContent = null!, content = null!;
    public Node topContent = null!, maskTop = null!, lowMaskTop = null!, saveContent = null!;
    public Node topTaskContent = null!, topCreateNewCardContent = null!, topRemoveBaseContent = null!;
    public CanvasGroup maskCg = null!, lowMaskCg = null!, playerMaskCg = null!;
    public Node arrowLine = null!;
    public CanvasSizeScaler canvasSizeScaler = null!;
    public LevelUIPanel uiPanel = null!;

    public Node HandBaseContent => handBaseContent;
    public Node HandContent => handContent;
    public Node PlaceBaseContent => placeBaseContent;
    public Node PlaceContent => placeContent;
    public Node PlayerContent => playerContent;
    public Node SceneContent => sceneContent;
    public Node TaskContent => taskContent;
    public Node NpcContent => npcContent;
    public Node CreateNewCardContent => createNewCardContent;
    public Node RemoveBaseContent => removeBaseContent;
    public Node EffectContent => effectContent;
    public Node PlaceEffectContent => effectContent;
    public Node Content => content;
    public Node TopContent => topContent;
    public Node MaskTop => maskTop;
    public Node LowMaskTop => lowMaskTop;
    public Node SaveContent => saveContent;
    public Node TopTaskContent => topTaskContent;
    public Node TopCreateNewCardContent => topCreateNewCardContent;
    public Node TopRemoveBaseContent => topRemoveBaseContent;
    public LevelUIPanel UIPanel => uiPanel;

    public override void Initialized()
    {
        base.Initialized();
        SetMask(maskCg, false);
        SetMask(lowMaskCg, false);
        arrowLine.SetActive(false);
    }

    public override Task Load() => Task.CompletedTask;

    public override void Clear()
    {
        ClearArrowLine();
        HideMask(false);
        HideMask(true);
    }

    /// <summary>Lifts the hand on screens taller than the reference.</summary>
    public int HandCardOffsetY => -(canvasSizeScaler.OffsetY / 2);

    public void ShowMask(bool low)
    {
        Tweens.Kill("maskCg");
        var mask = low ? lowMaskCg : maskCg;
        mask.BlocksRaycasts = true;
        playerMaskCg.Alpha = 0;
        playerMaskCg.BlocksRaycasts = false;
        mask.FadeTo(1f, 0.15f).SetId("maskCg");
    }

    public void HideMask(bool low)
    {
        Tweens.Kill("maskCg");
        var mask = low ? lowMaskCg : maskCg;
        mask.BlocksRaycasts = false;
        mask.FadeTo(0f, 0.1f).SetId("maskCg");
    }

    public void HideMaskRay(bool low) => (low ? lowMaskCg : maskCg).BlocksRaycasts = false;

    private static void SetMask(CanvasGroup mask, bool shown)
    {
        mask.Alpha = shown ? 1 : 0;
        mask.BlocksRaycasts = shown;
    }

    /// <summary>Draws the drag arrow from end back to start, its head 25 units short of the end.</summary>
    public void SetArrowLine(Vector3 start, Vector3 end)
    {
        arrowLine.SetActive(true);
        var from = new Vector2(start.X, start.Y);
        var to = new Vector2(end.X, end.Y);
        var dir = to - from;
        var length = dir.Length();
        if (length < 1e-3f) { arrowLine.SetActive(false); return; }
        var shortened = MathF.Max(0, length - 25);
        arrowLine.Position = new Vector3(from + dir / length * (shortened / 2), 0);
        arrowLine.SizeDelta = new Vector2(12, shortened);
        arrowLine.LocalRotationZ = -MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
    }

    public void ClearArrowLine() => arrowLine.SetActive(false);

    public Vector3 GetMousePositionOffsetLine() => PointerIn(arrowLine.Parent!);
    public Vector3 GetMousePositionOffsetMaskTopContent() => PointerIn(maskTop);

    private Vector3 PointerIn(Node space)
    {
        var p = World.Input.PointerPosition;
        return space.InverseTransformPoint(new Vector3(p, 0));
    }
}
