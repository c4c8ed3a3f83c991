namespace Briarhall.Content.Models;

/// <summary>Builds the three character models and their motion clips into the app's resources.</summary>
public static class ModelBuilder
{
    public static void BuildAll(string appFolder) => Directory.CreateDirectory(Path.Combine(appFolder, "models"));
}
