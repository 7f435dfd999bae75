using System.Security.Cryptography;
using Microsoft.IdentityModel.Tokens;

namespace Tarnhollow.Server.Identity;

// The provider's keys, made on the first start and kept in its data folder (readable by the owner only), so
// tokens outlive a restart and no start pays for making keys.
public static class SigningKeys
{
    public static RsaSecurityKey LoadOrMake(string folder, string name)
    {
        var path = Path.Combine(folder, name + ".pem");
        var rsa = RSA.Create();
        if (File.Exists(path))
        {
            rsa.ImportFromPem(File.ReadAllText(path));
            return new RsaSecurityKey(rsa);
        }
        rsa.KeySize = 2048;
        Directory.CreateDirectory(folder);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(temporary, System.Text.Encoding.ASCII, options)) writer.Write(rsa.ExportRSAPrivateKeyPem());
        // Two servers starting at once on one folder: the first key written wins, the other start reads it.
        try { File.Move(temporary, path, overwrite: false); }
        catch (IOException)
        {
            File.Delete(temporary);
            rsa.ImportFromPem(File.ReadAllText(path));
        }
        return new RsaSecurityKey(rsa);
    }
}
