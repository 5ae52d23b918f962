using System.Numerics;
using Engine;
using Engine.Assets;

namespace Tools;

public enum CursorMode
{
    Auto,
    ForceSoftware,
}

/// <summary>
/// Picks the pointer picture by screen height and by what the pointer is doing (normal, pressed, dragging).
/// The choice is only recorded here; the desktop host reads <see cref="CurrentTexture"/> and friends and applies them.
/// </summary>
public sealed class CustomCursor : Component
{
    public static CustomCursor? Main { get; private set; }

    /// <summary>The pointer picture to show; null means the system pointer.</summary>
    public static Texture? CurrentTexture { get; private set; }
    public static Vector2 CurrentHotSpot { get; private set; }
    public static CursorMode CurrentMode { get; private set; }

    // Small, medium, large.
    public Texture?[] cursorTextures = new Texture?[3];
    public Texture?[] downTextures = new Texture?[3];
    public Texture?[] dragTextures = new Texture?[3];
    public Vector2[] hotSpot = new Vector2[3];
    public CursorMode cursorMode = CursorMode.Auto;
    private bool _isDrag;

    public bool IsDrag => _isDrag;

    /// <summary>0 below 1000 pixels of screen height, 1 up to 1999, 2 from 2000.</summary>
    public static int SizeIndex(float screenHeight) => screenHeight < 1000 ? 0 : screenHeight < 2000 ? 1 : 2;

    protected override void Awake() => Main = this;

    protected override void OnEnable() => AutoScaleCursor(cursorTextures);

    protected override void LateUpdate()
    {
        var input = World.Input;
        if (input.GetMouseButtonDown(0) && !_isDrag) AutoScaleCursor(downTextures);
        if (input.GetMouseButtonUp(0))
        {
            _isDrag = false;
            AutoScaleCursor(cursorTextures);
        }
    }

    protected override void OnDisable() => SetCursor(null, Vector2.Zero, CursorMode.Auto);

    protected override void OnDestroy()
    {
        if (Main == this) Main = null;
    }

    /// <summary>A card drag began: the drag pictures until the button goes up.</summary>
    public void Drag()
    {
        _isDrag = true;
        AutoScaleCursor(dragTextures);
    }

    public void AutoScaleCursor(Texture?[] pictures)
    {
        var index = SizeIndex(World.ScreenSize.Y);
        // A template with fewer pictures than sizes falls back to the system pointer rather than failing.
        SetCursor(GameTools.GetArrayParameter(pictures, index, null),
            GameTools.GetArrayParameter(hotSpot, index, Vector2.Zero), cursorMode);
    }

    private static void SetCursor(Texture? texture, Vector2 hotSpotPoint, CursorMode mode)
    {
        CurrentTexture = texture;
        CurrentHotSpot = hotSpotPoint;
        CurrentMode = mode;
    }
}
