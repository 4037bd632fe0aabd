// The shape of Catalogue/rifles.json.
using Timberline.Game.Animals;
using Timberline.Game.Autoplay;
using Timberline.Game.Core;
using Timberline.Game.Effects;
using Timberline.Game.Garage;
using Timberline.Game.Grounds;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;

namespace Timberline.Game.Catalogue;

/// <summary>The rifle catalogue file.</summary>
public sealed class RiflesFile
{
    /// <summary>The rifles, in garage order.</summary>
    public List<RifleEntry>? Rifles { get; set; }
}
