namespace Oberin.Core;

/// <summary>Names a framework class from which each game derives its own class (read by authoring tools only).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class GameSpecificTemplateAttribute : Attribute
{
    public GameSpecificTemplateAttribute(string templateName, string subFolder, bool isEditor)
    {
        TemplateName = templateName;
        SubFolder = subFolder;
        IsEditor = isEditor;
    }

    public string TemplateName { get; set; }

    public string SubFolder { get; set; }

    public bool IsEditor { get; set; }
}
