/// <summary>The small piece a look puts on the runner's head.</summary>
public enum LookPiece { None, Cap, Headband, Horns, PartyHat, Antenna, Mohawk, TopHat, Bow, Halo, Crown }
