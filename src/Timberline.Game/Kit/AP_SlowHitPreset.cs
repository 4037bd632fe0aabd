// As the slow impact preset, with an even slower and longer slow motion after the hit (its catalogue entry says
// how slow and how long).
using Timberline.Game.Animals;
using Timberline.Game.Autoplay;
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Game.Effects;
using Timberline.Game.Garage;
using Timberline.Game.Grounds;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;

namespace Timberline.Game.Kit;

/// <summary>The bullet-time preset with the deepest slow motion after the hit.</summary>
public sealed class AP_SlowHitPreset : AP_HitSlowPreset;
