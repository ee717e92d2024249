// The spikes probe alone: the same arguments as the bench's "spikes" command.
return TerraRace.Bench.SpikesRun.Run(["spikes", .. args]);
