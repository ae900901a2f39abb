namespace Marlivo.App.UI.Screens;

/// <summary><c>Test</c> takes the first remaining question and keeps the answers in record order.</summary>
public enum QuestionOrderType { Randomized = 0, Test = 1 }

public enum QuestionPackLoadType { All = 0, Single = 1 }
