using System.Text.Json;

namespace Engine.Json;

/// <summary>
/// A record that writes its own JSON for <see cref="JsonUtility.ToJson(object?, System.Buffers.IBufferWriter{byte})"/>:
/// exactly the text <see cref="JsonUtility.ToJson(object?)"/> gives for it, without the serializer's
/// per-call work, for records saved again at every change during play.
/// </summary>
public interface IJsonWritable
{
    void WriteJson(Utf8JsonWriter writer);
}
