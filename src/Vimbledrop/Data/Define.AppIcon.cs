using System.Collections.Immutable;

namespace Vimbledrop.Data;

public static partial class Define
{
    /// <summary>The app's icon under Assets/Sprites: the large picture, used wherever no size is asked for.</summary>
    public const string APP_ICON = "app_icon.png";

    /// <summary>The icon at every size it ships in (the small ones drawn for their size), smallest first.</summary>
    public static readonly ImmutableArray<string> APP_ICON_FILES = ["app_icon_16.png", "app_icon_24.png", "app_icon_32.png", APP_ICON];

    /// <summary>The name the icon is installed under in the desktop's icon theme.</summary>
    public const string APP_ICON_THEME_NAME = "vimbledrop";
}
