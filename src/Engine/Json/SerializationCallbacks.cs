// The two hooks a record gets around serialization: before its fields are read to be written
// out, and after they were filled from stored data. Records that keep live state in a form the
// serializer cannot store (a dictionary kept as two arrays) convert in these hooks.
namespace Engine;

public interface ISerializationCallbackReceiver
{
    /// <summary>Called before the serializer reads this object's fields to write them.</summary>
    void OnBeforeSerialize();

    /// <summary>Called after the serializer has filled this object's fields (nested records first).</summary>
    void OnAfterDeserialize();
}
