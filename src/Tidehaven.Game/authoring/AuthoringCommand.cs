using Tidehaven.Engine;

namespace Tidehaven.Game.Authoring;

/// <summary>
/// The developers' command behind <c>--author-captions DIR</c>: the caption pass over a content folder (the
/// repository's own, not the copy beside the executable), then the scene check over what it wrote.
/// </summary>
public static class AuthoringCommand
{
    /// <summary>0 when the folder was done and its scenes hold no fault; 1 with faults or unreadable files; 2 when it is no content folder.</summary>
    public static int Run(string contentRoot, string languageCode, TextWriter output)
    {
        var root = Path.GetFullPath(contentRoot);
        if (!File.Exists(Path.Combine(root, ContentLibrary.BuildFile)))
        {
            output.WriteLine($"error: {contentRoot} is no content folder (it has no {ContentLibrary.BuildFile})");
            return 2;
        }
        var outcome = AutoAllBuilder.UpdateTags(root, languageCode);
        foreach (var file in outcome.Changed) output.WriteLine("rewritten: " + file);
        foreach (var fault in outcome.Faults) output.WriteLine($"unreadable, left as it is: {fault.File}: {fault.Reason}");
        output.WriteLine($"{outcome.Changed.Count} file(s) rewritten");

        List<string> faults;
        using (new Runtime(new ManualClock()))
        {
            try { faults = SceneContentCheck.CheckFolder(ContentLibrary.Open(root)); }
            catch (ContentException ex)
            {
                output.WriteLine("the content does not load: " + ex.Message);
                return 1;
            }
        }
        foreach (var fault in faults) output.WriteLine("fault: " + fault);
        output.WriteLine($"{faults.Count} scene fault(s)");
        return faults.Count == 0 && outcome.Faults.Count == 0 ? 0 : 1;
    }
}
