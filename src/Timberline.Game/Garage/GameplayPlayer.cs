// The player's model in a driving level: painted with the paint of the vehicle chosen in the garage, and the
// level is complete, once, when it enters the parking trigger.
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Rendering;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Save;

namespace Timberline.Game.Garage;

/// <summary>The player's vehicle model in a gameplay scene.</summary>
public sealed class GameplayPlayer : Behaviour
{
    /// <summary>Tag of the parking trigger.</summary>
    public const string ParkingTag = "parking";

    /// <summary>The renderers painted with the garage paint.</summary>
    public List<MeshRenderer> MeshMaterials = new();
    /// <summary>The vehicle's sound object (not read).</summary>
    public SceneObject? Audio;

    [NotCloned] private bool isLevelFinish;

    /// <summary>Paints the model with the chosen vehicle's current paint.</summary>
    protected override void OnCreated()
    {
        isLevelFinish = false;
        var car = AllMenus.Instance.vehiclemenu?.GetComponent<VehicleSelectionData>()?.CarAt(UserData.currentVehicle);
        if (car == null || car.Paints.Length == 0) return;
        var colour = car.Paints[Math.Clamp(car.CurrentPaint, 0, car.Paints.Length - 1)].color;
        foreach (var r in MeshMaterials)
            if (r != null) r.Material.Color = colour;
    }

    /// <summary>Completes the level once on reaching the parking area.</summary>
    protected override void OnTriggerEntered(Collider other)
    {
        if (other == null || other.SceneObject.Tag != ParkingTag || isLevelFinish) return;
        isLevelFinish = true;
        GameManager.Instance.LevelComplete(1.5f);
    }

    /// <summary>Nothing to pause.</summary>
    public void PauseVehicleSound() { }
    /// <summary>Nothing to resume.</summary>
    public void ResumeVehicleSound() { }
    /// <summary>Nothing to remove.</summary>
    public void RemovePhysics() { }
    /// <summary>Nothing to stop.</summary>
    public void StopVehicle() { }
}
