/// <summary>The options sent with every advert request.</summary>
public sealed record AdRequest(string[] TestDevices, string Keyword, bool TagForChildDirectedTreatment, Dictionary<string, string> Extras);
