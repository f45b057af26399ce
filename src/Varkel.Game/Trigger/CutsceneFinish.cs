namespace Varkel.Trigger;

/// <summary>Told each time a <see cref="TriggerCutscene"/> records whether its cutscene has finished.</summary>
public delegate void CutsceneFinish();
