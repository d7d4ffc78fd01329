namespace Brimvale.Engine;

/// <summary>
/// A component whose values must make sense together before anything is made from its template: the
/// template builder calls <see cref="CheckContent"/> once every field of the template has been read.
/// </summary>
public interface IContentChecked
{
    /// <summary>
    /// Throws a <see cref="ContentException"/> that starts with <paramref name="where"/> (file, object and
    /// component) and names the field, when a value is one nothing can be played with.
    /// </summary>
    void CheckContent(string where);
}
