namespace Tarvelo.Api;

/// <summary>A request that names its operation in the address: the path (or page name) to append to a base, and the form.</summary>
public sealed record PathRequest(string Path, RequestForm Form);
