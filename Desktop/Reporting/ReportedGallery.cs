using Easel.Engine.Services;

namespace Easel.Desktop.Reporting;

/// <summary>A gallery whose saved pictures are also noted in the report, by the path written.</summary>
internal sealed class ReportedGallery(IGallery gallery, RunReport report) : IGallery
{
    public GalleryPermission Save(byte[] imageBytes, string album, string fileName, Action<bool, string> onSaved) =>
        gallery.Save(imageBytes, album, fileName, (success, pathOrReason) =>
        {
            if (success)
                report.Saved(pathOrReason);
            onSaved(success, pathOrReason);
        });

    public string? FolderOf(string album) => gallery.FolderOf(album);
}
