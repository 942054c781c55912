namespace Content.Demo;

/// <summary>One card of a demo package: its identifier and the person on it.</summary>
public sealed record DemoCard(string Name, string PlayerName);
