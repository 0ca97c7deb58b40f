namespace Easel.LocalServices.ModelHub;

/// <summary>How the offline model hub encodes a picture.</summary>
public enum PictureFormat
{
    /// <summary>PNG, the inference API's answer.</summary>
    Png,

    /// <summary>JPEG, the web address's answer.</summary>
    Jpeg,
}
