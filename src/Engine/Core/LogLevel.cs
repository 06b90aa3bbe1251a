using System;
using System.IO;
using System.Threading;

namespace Engine;

public enum LogLevel { Info, Warning, Error }
