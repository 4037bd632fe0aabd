using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;

namespace Timberline.Widgets.Tests;

/// <summary>A headless host with a UI root object named "Root" carrying the root and the UI camera.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(new HostOptions { Width = width, Height = height, LogToConsole = false });
        Root = UiRoot.Create("Root");
        RootObject = Root.SceneObject;
        Camera = Root.Camera!;
    }

    public HeadlessHost Host { get; }
    public SceneObject RootObject { get; }
    public UiRoot Root { get; }
    public UiCamera Camera { get; }

    public T Add<T>(string name, SceneObject? parent, Action<T>? setup = null) where T : Widget, new()
    {
        return Widget.Create(parent ?? RootObject, name, setup);
    }

    /// <summary>Screen point (top-left origin) to the host's bottom-left input space.</summary>
    public Vector2 ToInput(Vector2 topLeft) => ScreenOrigin.Flip(topLeft, Host.Runtime.ScreenSize.Y);

    public void Dispose() => Host.Dispose();
}
