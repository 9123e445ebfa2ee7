namespace Porthole.SaveFile;

/// <summary>The type a stored value was saved as; a load asks for the same kind.</summary>
internal enum SaveValueKind
{
    Bool = 0,
    Int = 1,
    Long = 2,
    Float = 3,
    Double = 4,
    String = 5,
    Json = 6,
}
