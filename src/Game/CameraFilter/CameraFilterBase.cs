using Engine;

namespace CameraFilter;

/// <summary>A full-screen filter on the main camera; disabled until a story or board effect turns it on.</summary>
public abstract class CameraFilterBase : Component
{
    /// <summary>Tweens the filter's parameters to the given values.</summary>
    public virtual void SetParams(float[] values, float time, bool disable) { }
}

public sealed class Lumiraft_Color_BrightContrastSaturation : CameraFilterBase { }
public sealed class Lumiraft_Colors_Adjust_PreFilters : CameraFilterBase { }
public sealed class Lumiraft_Film_Grain : CameraFilterBase { }
public sealed class Lumiraft_San_Adjust_PreFilters : CameraFilterBase { }
public sealed class Lumiraft_TV_Vignetting : CameraFilterBase { }
public sealed class Lumiraft_Drawing_Paper : CameraFilterBase { }
public sealed class DigitalGlitch : CameraFilterBase { }
public sealed class Lumiraft_FX_Glitch3 : CameraFilterBase { }
public sealed class Glitch4 : CameraFilterBase { }
public sealed class Lumiraft_TV_Artefact : CameraFilterBase { }
public sealed class Lumiraft_TV_Old_Movie : CameraFilterBase { }
public sealed class Lumiraft_TV_Old_Movie_2 : CameraFilterBase { }
