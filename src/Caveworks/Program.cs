using Caveworks.Engine;

using var host = new HeadlessHost();
host.Step(1);
