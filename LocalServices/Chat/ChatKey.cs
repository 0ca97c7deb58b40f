namespace Easel.LocalServices.Chat;

/// <summary>Secret keys in the chat service's form: "sk-" and 48 letters and digits.</summary>
public static class ChatKey
{
    private const string Characters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>A fresh key from the system's cryptographic random generator (51 characters).</summary>
    public static string Create() => "sk-" + SecretRandom.Text(Characters, 48);
}
