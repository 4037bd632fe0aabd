using Timberline.Engine.Core;

namespace Timberline.Game.Menus;

/// <summary>The settings screen's parts that tools and tests reach.</summary>
public readonly record struct SettingsParts(SceneObject Panel, SettingsMenu Menu, DesktopSettingsMenu Desktop, KeyBindingMenu Keys,
    SceneObject GamePage, SceneObject DesktopPage, SceneObject KeysPage);
