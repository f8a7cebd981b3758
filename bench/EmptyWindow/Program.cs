using var game = new EmptyWindow.EmptyGame();
game.Run();
