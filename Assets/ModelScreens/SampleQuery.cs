namespace Easel.Assets.ModelScreens;

// The fixed sample prompts three web-address screens carry in their target, already form-encoded.
// They differ only in the clothing words.
public static class SampleQuery
{
    public const string A = "?text=blonde+woman+in+space+wearing+a+white+spacesuit%2C+high+quality%2C+realistic%2C+perfect+body";
    public const string B = "?text=blonde+woman+in+space+wearing+a+silver+jumpsuit%2C+high+quality%2C+realistic%2C+perfect+body";
}
