namespace Kalvex.Platform.Content;

/// <summary>
/// A component whose authored fields need checks that their types cannot express (a layer
/// named in a text, characters of a map missing from its legend). Content loading calls it once
/// the component's fields are set, so the problems show up in validation with file and path.
/// </summary>
public interface IContentValidation
{
    void ValidateContent(ContentCheck check);
}

/// <summary>What a component checks its content against, and where it reports.</summary>
public sealed class ContentCheck
{
    private readonly ContentProblems _problems;
    private readonly string _fieldsPath;

    internal ContentCheck(ProjectSettings project, ContentProblems problems, string fieldsPath)
    {
        Project = project;
        _problems = problems;
        _fieldsPath = fieldsPath;
    }

    public ProjectSettings Project { get; }

    /// <summary>Reports a problem at a field, given relative to the component's fields, such as "Rows[3]".</summary>
    public void Problem(string fieldPath, string message) => _problems.Add($"{_fieldsPath}.{fieldPath}", message);
}
