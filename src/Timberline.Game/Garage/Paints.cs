// The paint picker: one swatch per paint of the shown vehicle in a strip that centres on a swatch. Half a second
// after a vehicle is shown the strip glides to its current paint without repainting it; every later centring
// previews the colour on the vehicle, makes an owned paint the current one, and shows Buy for a locked one.
using Timberline.Engine.Core;
using Timberline.Engine.Storage;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Garage;

/// <summary>The paint panel.</summary>
public sealed class Paints : Behaviour
{
    /// <summary>Template of one swatch (inactive, carries a <see cref="PaintButton"/>).</summary>
    public SceneObject? PaintButtonObj;
    /// <summary>Parent of the swatches: the grid inside the centring scroll view.</summary>
    public Transform? ParentPanel;
    /// <summary>Shown while the centred paint is locked.</summary>
    public SceneObject? BuyBtn;
    /// <summary>The vehicle whose paints are shown.</summary>
    [NotCloned] public Car? currenctCar;
    /// <summary>The swatches made for <see cref="currenctCar"/>, in paint order.</summary>
    [NotCloned] public List<SceneObject> colors = new();
    /// <summary>Index of the centred paint.</summary>
    public int selectedPaint;
    /// <summary>True from <see cref="SetData"/> until the first centring.</summary>
    public bool IsPaintLoading = true;

    /// <summary>Where the strip rests before it is centred, in the view's reference pixels.</summary>
    public System.Numerics.Vector3 ContentRest = new(0f, 14f, 0f);

    /// <summary>Listens to the strip's centring.</summary>
    protected override void OnFirstFrame()
    {
        var centring = Centring;
        if (centring != null) centring.OnCenter = onCenter;
    }

    private CenterOnChild? Centring => ParentPanel == null ? null
        : ParentPanel.SceneObject.GetComponent<CenterOnChild>() ?? ParentPanel.Parent?.SceneObject.GetComponent<CenterOnChild>();

    /// <summary>Builds one swatch per paint of <paramref name="car"/> and, half a second later, centres on its current paint.</summary>
    public void SetData(Car car)
    {
        ArgumentNullException.ThrowIfNull(car);
        foreach (var old in colors)
        {
            old.SetActive(false);
            SceneObject.Destroy(old);
        }
        colors.Clear();
        currenctCar = car;
        if (PaintButtonObj != null && ParentPanel != null)
            for (int i = 0; i < car.Paints.Length; i++)
            {
                var swatch = SceneObject.Clone(PaintButtonObj, System.Numerics.Vector3.Zero, Transform.Rotation, ParentPanel);
                swatch.Name = "Paint" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                swatch.SetActive(true);
                colors.Add(swatch);
                swatch.Transform.LocalScale = System.Numerics.Vector3.One;
                var button = swatch.GetComponent<PaintButton>()!;
                button.SetData(car.Paints[i]);
                button.index = i;
            }
        ParentPanel?.SceneObject.GetComponent<Grid>()?.Reposition();
        IsPaintLoading = true;
        CancelCallLater(nameof(SetCurrentPaintCenter));
        CallLater(nameof(SetCurrentPaintCenter), 0.5f);
        if (ParentPanel != null) ParentPanel.LocalPosition = ContentRest;
    }

    /// <summary>Centres the strip on the vehicle's current paint.</summary>
    public void SetCurrentPaintCenter()
    {
        if (currenctCar == null || colors.Count == 0) return;
        CenterOn(colors[Math.Clamp(currenctCar.CurrentPaint, 0, colors.Count - 1)]);
    }

    /// <summary>Glides the strip to a swatch.</summary>
    public void CenterOn(SceneObject swatch) => Centring?.CenterOn(swatch);

    /// <summary>A swatch came to rest in the centre.</summary>
    public void onCenter(SceneObject obj)
    {
        var button = obj?.GetComponent<PaintButton>();
        if (button == null || currenctCar == null) return;
        bool locked = button.lockSprite != null && button.lockSprite.ActiveSelf;
        BuyBtn?.SetActive(locked);
        selectedPaint = button.index;
        if (!locked && currenctCar.CurrentPaint != button.index)
        {
            currenctCar.CurrentPaint = button.index;
            currenctCar.SaveCurrentPaint(); // the choice lasts beyond this run
        }
        if (!IsPaintLoading && button.colorSprite != null) currenctCar.ApplyPaint(button.colorSprite.Color);
        IsPaintLoading = false;
    }

    /// <summary>Buys the centred paint; on success its lock and price go, the purse is refreshed and Buy hides.</summary>
    public void BuyPaint()
    {
        if (currenctCar == null) return;
        // The payment, the paint's lock and the choice are one change: all of it lasts, or none.
        using (SettingsStore.BeginChange())
        {
            if (!currenctCar.BuyPaint(selectedPaint)) return;
            currenctCar.SaveCurrentPaint();
            UserData.Instance.SavePlayerData();
        }
        if ((uint)selectedPaint < (uint)colors.Count)
            colors[selectedPaint].GetComponent<PaintButton>()?.SetData(currenctCar.Paints[selectedPaint]);
        VehicleSelectionData.Current?.UpdateAssets();
        BuyBtn?.SetActive(false);
    }
}
