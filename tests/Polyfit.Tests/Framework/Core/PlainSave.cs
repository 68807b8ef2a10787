using System.Text;
using Polyfit.Framework.Core;

namespace Polyfit.Tests.Framework.Core;

/// <summary>The save file as plain JSON: read back unscrambled, or written scrambled for the next start.</summary>
internal static class PlainSave
{
    public static string Read(string path) =>
        Utilities.EncryptDecrypt(File.ReadAllText(path, new UTF8Encoding(false)), SaveManager.key);

    public static void Write(string path, string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Utilities.EncryptDecrypt(json, SaveManager.key), new UTF8Encoding(false));
    }
}
