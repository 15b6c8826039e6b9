namespace WendlePlayset.Rigs;

/// <summary>Marks the components that hold a reference to a face.</summary>
public interface ISerializeFace
{
}
