/// <summary>What covers the runner's body beside its main colour.</summary>
public enum LookPattern { Plain, Stripes, Dots, TwoTone, Belt, Checks }
