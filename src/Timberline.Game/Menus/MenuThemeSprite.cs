using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Colours the sprite (or button) on its object with the theme's main colours.</summary>
public sealed class MenuThemeSprite : Behaviour
{
    /// <summary>Use the main colour.</summary>
    public bool MainThemeColor_1;
    /// <summary>Use the secondary colour (when the main flag is not set).</summary>
    public bool MainThemeSubColor_1;

    [NotCloned] private SpriteWidget? sprite;

    /// <summary>Applies the theme colour.</summary>
    protected override void OnFrame()
    {
        sprite ??= GetComponent<SpriteWidget>();
        if (sprite == null) return;
        if (MainThemeColor_1) sprite.Color = MenuThemeSettings.Instance.MainThemeColor1;
        else if (MainThemeSubColor_1) sprite.Color = MenuThemeSettings.Instance.MainThemeSubColor1;
    }
}
