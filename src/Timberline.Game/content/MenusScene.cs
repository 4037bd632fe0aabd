// The menu scene: the managers (kept across every later load) and the title screen.
using Timberline.Engine;

namespace Timberline.Game.Content;

/// <summary>Builds the "Menus" scene.</summary>
public static class MenusScene
{
    /// <summary>Creates the scene's objects.</summary>
    public static void Build(SceneContext scene)
    {
        var managers = new SceneObject("Managers");
        managers.AddComponent<MetaData>();
        managers.AddComponent<UserData>();
        managers.AddComponent<GameStatesManager>();
        managers.AddComponent<GameManager>(m => m.DeleteAll = false);

        new SceneObject("Title").AddComponent<TitleCard>();
    }
}

/// <summary>The title drawn over a dusk-coloured backdrop.</summary>
public sealed class TitleCard : Behaviour
{
    private static readonly Color Top = Color.FromHex(0x1E3A4C);
    private static readonly Color Bottom = Color.FromHex(0xE08E45);

    /// <summary>Draws the title.</summary>
    protected override void OnGuiPass()
    {
        float w = Screen.Width, h = Screen.Height;
        const int bands = 24;
        for (int i = 0; i < bands; i++)
        {
            float t = i / (float)(bands - 1);
            Gui.FillRect(new Rect(0, h * i / bands, w, h / bands + 1), Color.Lerp(Top, Bottom, t));
        }
        DrawRidge(w, h, 0.62f, Color.FromHex(0x2C4A3E), 7f);
        DrawRidge(w, h, 0.74f, Color.FromHex(0x1B2E26), 11f);

        Gui.Color = Color.FromHex(0xF6E7C8);
        Gui.FontSize = h * 0.14f;
        var size = Fonts.Measure("TIMBERLINE", Gui.FontSize);
        Gui.Label(new Rect((w - size.X) / 2, h * 0.22f, size.X, size.Y), "TIMBERLINE");
        Gui.FontSize = h * 0.035f;
        var sub = Fonts.Measure("A HUNTING GROUND THROUGH THE SCOPE", Gui.FontSize);
        Gui.Label(new Rect((w - sub.X) / 2, h * 0.22f + size.Y + h * 0.02f, sub.X, sub.Y), "A HUNTING GROUND THROUGH THE SCOPE");
        Gui.Color = Color.White;
    }

    private static void DrawRidge(float w, float h, float level, Color color, float teeth)
    {
        int columns = 64;
        float cw = w / columns;
        for (int i = 0; i < columns; i++)
        {
            float x = i * cw;
            float phase = i / (float)columns * teeth;
            float peak = MathF.Abs(phase - MathF.Floor(phase) - 0.5f) * 2f;
            float top = h * level - peak * h * 0.08f;
            Gui.FillRect(new Rect(x, top, cw + 1, h - top), color);
        }
    }
}
