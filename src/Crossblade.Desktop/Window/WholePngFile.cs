namespace Crossblade.Desktop.Window;

/// <summary>
/// Writes a PNG through raylib whole or not at all: into a temporary file beside its final name,
/// then moved over it, so a crash leaves the old file or the new one, never half of one.
/// </summary>
internal static class WholePngFile
{
    /// <param name="path">Where the file goes; its folder is made when missing.</param>
    /// <param name="what">What the picture is, for the message when it cannot be written ("screenshot").</param>
    /// <param name="export">Writes the picture to the temporary path it is given; false when raylib could not.</param>
    /// <exception cref="IOException">The file could not be written, or the path is a folder.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public static void Write(string path, string what, Func<string, bool> export)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new IOException($"'{full}' is a folder.");
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // raylib chooses the format by the name's ending, so the temporary name ends in .png too.
        // It is made here first, so that a folder that may not be written is reported with the reason.
        string temp = $"{full}.{Environment.ProcessId}.tmp.png";
        using (new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None)) { }
        try
        {
            if (!export(temp)) throw new IOException($"The {what} could not be written to '{full}'.");
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
