using System.Globalization;

namespace Orvek.Client.Assets;

/// <summary>Byte counts as the update screen and the background download show them: B, KB, MB or GB with two decimals.</summary>
public static class StorageText
{
    public static string Format(long byteValue)
    {
        if (byteValue <= 0)
        {
            return "0B";
        }

        float v = byteValue;
        if (v * (1f / (1 << 30)) >= 1f)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:0.00}GB", v * (1f / (1 << 30)));
        }

        if (v * (1f / (1 << 20)) >= 1f)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:0.00}MB", v * (1f / (1 << 20)));
        }

        if (v * (1f / (1 << 10)) >= 1f)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:0.00}KB", v * (1f / (1 << 10)));
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}B", byteValue);
    }
}
