// The pattern every manager follows: one process-wide instance per manager type, found in the loaded scenes or
// created on first use, kept across scene loads. A later copy of a registered manager removes itself.
using Timberline.Engine.Core;

namespace Timberline.Game.Core;

/// <summary>Base of every manager: one instance per concrete type T, reached through <see cref="Instance"/>.</summary>
public abstract class SingeltonBase<T> : Behaviour where T : SingeltonBase<T>, new()
{
    private static T? _instance;

    static SingeltonBase() => StaticState.Register(() => _instance = null);

    /// <summary>The registered instance: found in the loaded scenes, else created on a hidden object. Never null.</summary>
    public static T Instance
    {
        get
        {
            if (!SceneObject.Exists(_instance)) _instance = Scenes.FindComponent<T>();
            if (_instance == null)
            {
                var obj = new SceneObject { Hidden = true };
                _instance = obj.AddComponent<T>();
            }
            return _instance;
        }
    }

    /// <summary>True when an instance is registered and alive (does not create one).</summary>
    public static bool HasInstance => SceneObject.Exists(_instance);

    /// <summary>Keeps the object across loads, then registers this component or, when another is registered, removes this object.</summary>
    protected override void OnCreated()
    {
        SceneObject.KeepAcrossLoads(SceneObject);
        if (!SceneObject.Exists(_instance)) _instance = (T)this;
        else if (!ReferenceEquals(_instance, this)) SceneObject.Destroy(SceneObject);
    }
}
