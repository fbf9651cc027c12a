namespace Drillway.Level.Make;

/// <summary>What a made level is made from: its seed, its difficulty (1 gentle to 10 hard) and the day whose look it wears (1 the first).</summary>
public readonly record struct MakeRequest(int Seed, int Difficulty, int LookDay);
