namespace Easel.LocalServices.ModelHub;

/// <summary>Access tokens in the model hub's form: a two-letter vendor prefix, "_" and 34 letters of mixed case.</summary>
public static class HubToken
{
    /// <summary>The vendor prefix of the tokens made here.</summary>
    public const string Prefix = "mh";

    private const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    /// <summary>A fresh token from the system's cryptographic random generator (37 characters).</summary>
    public static string Create()
    {
        while (true)
        {
            var letters = SecretRandom.Text(Letters, 34);
            if (letters.Any(char.IsAsciiLetterUpper) && letters.Any(char.IsAsciiLetterLower))
                return Prefix + "_" + letters;
        }
    }
}
