using Timberline.Engine.Mathematics;
using Timberline.Game.Core;

namespace Timberline.Game.Menus;

/// <summary>The menus' theme colours, read every frame by the theme components on labels and sprites.</summary>
public sealed class MenuThemeSettings : SingeltonBase<MenuThemeSettings>
{
    /// <summary>Main colour of themed sprites.</summary>
    public Color MainThemeColor1 = Color.Red;
    /// <summary>Secondary colour of themed sprites.</summary>
    public Color MainThemeSubColor1 = Color.Green;
    /// <summary>Main colour of themed labels.</summary>
    public Color LabelColor1 = Color.Red;
    /// <summary>Secondary colour of themed labels.</summary>
    public Color LabelSubColor1 = Color.Green;
}
