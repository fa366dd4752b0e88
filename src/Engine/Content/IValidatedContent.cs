namespace Engine.Content;

/// <summary>
/// Something read from a content file (a configuration asset, a record, a component) that checks its own values as
/// soon as the file has filled them, so a bad value is reported against the file and field that hold it rather than
/// failing later, far from its cause.
/// </summary>
public interface IValidatedContent
{
    /// <summary>
    /// The first problem found, or null when the values are sound. <paramref name="field"/> names where it lies,
    /// relative to this object (<c>Lines[3]</c>; empty for the object as a whole). Called on the main thread after
    /// the object's fields are read; a problem fails the load with a <see cref="ContentException"/>.
    /// </summary>
    string? Validate(out string field);
}
