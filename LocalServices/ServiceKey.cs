namespace Easel.LocalServices;

/// <summary>Keys made for one run of a stand-in, in the forms the real services issue.</summary>
public static class ServiceKey
{
    private const string LettersAndDigits = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary><paramref name="length"/> ASCII letters of both cases and digits.</summary>
    public static string LettersAndDigitsKey(int length)
    {
        while (true)
        {
            var key = SecretRandom.Text(LettersAndDigits, length);
            if (key.Any(char.IsAsciiLetterUpper) && key.Any(char.IsAsciiLetterLower) && key.Any(char.IsAsciiDigit))
                return key;
        }
    }

    /// <summary>32 lower-case hexadecimal digits in angle brackets (34 characters); the brackets belong to the key.</summary>
    public static string BracketedHexKey() => "<" + SecretRandom.Hex(32) + ">";
}
