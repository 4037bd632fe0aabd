using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Colours the label on its object with the theme's label colours.</summary>
public sealed class MenuThemeLabel : Behaviour
{
    /// <summary>Use the main label colour.</summary>
    public bool MainThemeColor_1;
    /// <summary>Use the secondary label colour (when the main flag is not set).</summary>
    public bool MainThemeSubColor_1;

    [NotCloned] private Label? label;

    /// <summary>Applies the theme colour.</summary>
    protected override void OnFrame()
    {
        label ??= GetComponent<Label>();
        if (label == null) return;
        if (MainThemeColor_1) label.Color = MenuThemeSettings.Instance.LabelColor1;
        else if (MainThemeSubColor_1) label.Color = MenuThemeSettings.Instance.LabelSubColor1;
    }
}
