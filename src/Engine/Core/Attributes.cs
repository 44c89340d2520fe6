namespace Engine;

/// <summary>A non-public field that copies take from their original (public fields always do).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentAttribute : Attribute;

/// <summary>A public field that copies leave at its declared default.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotContentAttribute : Attribute;

/// <summary>
/// One instance per process: it survives scene loads, and an object that brings a second copy
/// (its scene loaded again) is removed before any of its hooks run.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PersistentSingletonAttribute : Attribute;

/// <summary>
/// Content data that each copy must own rather than share (an event's bound handlers): the copier asks
/// it for its own copy, handing it the map from originals to their counterparts in the copied hierarchy.
/// </summary>
public interface IContentCopyable
{
    object CopyForClone(Func<EngineObject, EngineObject> remap);
}
