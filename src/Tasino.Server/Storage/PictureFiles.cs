using System.Data.Common;
using Tasino.Server.Data;

namespace Tasino.Server.Storage;

/// <summary>Picture files that exist exactly when the change that records them has committed.</summary>
internal static class PictureFiles
{
    /// <summary>
    /// Runs <paramref name="work"/> in a transaction and lands <paramref name="bytes"/> as <paramref name="fileName"/>
    /// in <paramref name="folder"/> with it: written aside first, moved into place as the last step of the
    /// transaction, and removed again when the transaction does not commit (nothing charged, so no file may stay).
    /// </summary>
    public static async Task<T> LandAsync<T>(IDatabase database, string folder, string fileName, byte[] bytes,
        Func<DbConnection, DbTransaction, Task<T>> work)
    {
        Directory.CreateDirectory(folder);
        var final = Path.Combine(folder, fileName);
        var temp = Path.Combine(folder, "." + Guid.NewGuid().ToString("N") + ".upload");
        await File.WriteAllBytesAsync(temp, bytes);
        var moved = false;
        try
        {
            return await database.InTransactionAsync(async (connection, transaction) =>
            {
                var result = await work(connection, transaction);
                File.Move(temp, final, overwrite: false);
                moved = true;
                return result;
            });
        }
        catch
        {
            TryDelete(temp);
            if (moved)
                TryDelete(final);
            throw;
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // a stray file in the pictures folder is harmless: no record names it
        }
    }
}
