// One swatch of the paint picker: the colour, a lock while the paint is not owned, and its price.
using Timberline.Engine.Core;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Widgets;

namespace Timberline.Game.Garage;

/// <summary>A paint swatch.</summary>
public sealed class PaintButton : Behaviour
{
    /// <summary>Tinted with the paint's colour.</summary>
    public SpriteWidget? colorSprite;
    /// <summary>Shown while the paint is locked.</summary>
    public SceneObject? lockSprite;
    /// <summary>The price.</summary>
    public Label? priceLabel;
    /// <summary>The price's currency icon.</summary>
    public SpriteWidget? priceSprite;
    /// <summary>The paint's index on its vehicle.</summary>
    public int index;
    /// <summary>The paint shown.</summary>
    [NotCloned] public Car.Paint? paint;

    /// <summary>Shows <paramref name="value"/>: colour, lock and price.</summary>
    public void SetData(Car.Paint value)
    {
        ArgumentNullException.ThrowIfNull(value);
        paint = value;
        if (colorSprite != null) colorSprite.Color = value.color;
        lockSprite?.SetActive(value.IsLocked);
        priceLabel?.SceneObject.SetActive(value.IsLocked);
        priceSprite?.SceneObject.SetActive(value.IsLocked);
        if (priceSprite != null && priceLabel != null) Utility.SetPrice(priceSprite, priceLabel, value.Price);
    }

    /// <summary>The tap: a click, and the picker glides to this swatch (a mouse cannot flick a strip as a finger does).</summary>
    public void OnClick()
    {
        SoundManager.Instance.PlayButtonPressSound();
        GetComponentInParent<Paints>()?.CenterOn(SceneObject);
    }
}
