using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Timberline.Engine.Tests.Serialization;

/// <summary>The platform's own binary serializer, used in tests only as the reference our writer and reader must agree with.</summary>
internal static class PlatformSerializer
{
#pragma warning disable SYSLIB0011 // the reference implementation of the format; never used by the game
    public static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] data)
    {
        using var stream = new MemoryStream(data);
        return new BinaryFormatter { Binder = new TestTypesBinder() }.Deserialize(stream);
    }
#pragma warning restore SYSLIB0011

    /// <summary>Maps the class names our writer wrote (under any library name) to the test's own types.</summary>
    private sealed class TestTypesBinder : SerializationBinder
    {
        public override Type BindToType(string assemblyName, string typeName)
            => typeof(UserData).Assembly.GetType(typeName) ?? throw new SerializationException($"No test type {typeName}.");
    }
}
